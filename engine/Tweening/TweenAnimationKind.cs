namespace Tovenrik.Runtime.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> tweens.</summary>
public enum TweenAnimationKind
{
    /// <summary>World position to <see cref="TweenAnimation.EndValue"/>.</summary>
    Move,

    /// <summary>Local position to <see cref="TweenAnimation.EndValue"/>.</summary>
    LocalMove,

    /// <summary>Local x to <see cref="TweenAnimation.EndValue"/>.X.</summary>
    LocalMoveX,

    /// <summary>Local y to <see cref="TweenAnimation.EndValue"/>.X.</summary>
    LocalMoveY,

    /// <summary>Local z to <see cref="TweenAnimation.EndValue"/>.X.</summary>
    LocalMoveZ,

    /// <summary>World rotation to the Euler degrees <see cref="TweenAnimation.EndValue"/>, the shortest way.</summary>
    Rotate,

    /// <summary>Local rotation to the Euler degrees <see cref="TweenAnimation.EndValue"/>, the shortest way.</summary>
    LocalRotate,

    /// <summary>Turns by <see cref="TweenAnimation.EndValue"/> degrees about the own axes, the whole way (spins).</summary>
    RotateBy,

    /// <summary>Local scale to <see cref="TweenAnimation.EndValue"/>.</summary>
    Scale,

    /// <summary>Colour of the colour target to <see cref="TweenAnimation.EndColor"/>.</summary>
    Color,

    /// <summary>Alpha of the colour target to <see cref="TweenAnimation.EndValue"/>.X.</summary>
    Alpha,

    /// <summary>Local position swings by up to <see cref="TweenAnimation.EndValue"/> and back.</summary>
    PunchPosition,

    /// <summary>Local rotation swings by up to <see cref="TweenAnimation.EndValue"/> degrees and back.</summary>
    PunchRotation,

    /// <summary>Local scale swings by up to <see cref="TweenAnimation.EndValue"/> and back.</summary>
    PunchScale,

    /// <summary>Jumps to the world position <see cref="TweenAnimation.EndValue"/>.</summary>
    Jump,
}
