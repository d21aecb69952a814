using System.Numerics;

namespace Tovenrik.Runtime.Tweening;

/// <summary>Tweens of transforms and colour targets. Positions are world units; rotations Euler degrees (see <see cref="Rotation"/>).</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tween.ForTransform(transform, TweenKind.Move, end, duration);

    /// <summary>Moves the local position (parent space) to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tween.ForTransform(transform, TweenKind.LocalMove, end, duration);

    /// <summary>Moves one axis of the local position to <paramref name="end"/>; the other two are left alone.</summary>
    public static Tween TweenLocalMoveAxis(this Transform transform, Axis axis, float end, float duration)
    {
        var t = Tween.ForTransform(transform, TweenKind.LocalMoveAxis, new Vector3(end, 0f, 0f), duration);
        t.Node!.Axis = axis;
        return t;
    }

    /// <summary>Moves the local x to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) => transform.TweenLocalMoveAxis(Axis.X, end, duration);

    /// <summary>Moves the local y to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) => transform.TweenLocalMoveAxis(Axis.Y, end, duration);

    /// <summary>Moves the local z to <paramref name="end"/>.</summary>
    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) => transform.TweenLocalMoveAxis(Axis.Z, end, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endEuler"/> (degrees), the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Tween.ForTransform(transform, TweenKind.Rotate, endEuler, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endEuler"/> (degrees), the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Tween.ForTransform(transform, TweenKind.LocalRotate, endEuler, duration);

    /// <summary>Turns by <paramref name="eulerDelta"/> degrees about the object's own axes, the whole way (a 360 makes a full turn).</summary>
    public static Tween TweenRotateBy(this Transform transform, Vector3 eulerDelta, float duration) =>
        Tween.ForTransform(transform, TweenKind.RotateBy, eulerDelta, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.ForTransform(transform, TweenKind.Scale, end, duration);

    /// <summary>Scales the local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        Tween.ForTransform(transform, TweenKind.Scale, new Vector3(end), duration);

    /// <summary>
    /// Jumps to the world position <paramref name="end"/> in <paramref name="jumps"/> hops that rise
    /// <paramref name="height"/> world units (along world +y) above the straight path.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        var t = Tween.ForTransform(transform, TweenKind.Jump, end, duration);
        t.Node!.JumpHeight = height;
        t.Node.JumpCount = Math.Max(1, jumps);
        return t;
    }

    /// <summary>
    /// Swings the local rotation by up to <paramref name="punchEuler"/> degrees and back, shrinking to rest at the start rotation.
    /// <paramref name="vibration"/> is the number of swings; <paramref name="elasticity"/> (0..1) how far swings go the other way.
    /// </summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punchEuler, float duration, int vibration = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchRotation, punchEuler, duration, vibration, elasticity);

    /// <summary>Swings the local position by up to <paramref name="punch"/> and back (see <see cref="TweenPunchRotation"/>).</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibration = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchPosition, punch, duration, vibration, elasticity);

    /// <summary>Swings the local scale by up to <paramref name="punch"/> and back (see <see cref="TweenPunchRotation"/>).</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibration = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchScale, punch, duration, vibration, elasticity);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        var scene = transform.Object.Scene;
        return scene is null ? 0 : TweenRunner.Of(scene).KillTweensOf(transform, complete);
    }

    /// <summary>Tweens the colour of <paramref name="target"/> to <paramref name="end"/>.</summary>
    public static Tween TweenColor(this IColorTarget target, Scene scene, Color end, float duration)
    {
        var t = Tween.ToColor(scene, () => target.Color, c => target.Color = c, end, duration);
        t.Node!.Target = target;
        t.Node.Link = Tween.LinkOf(target);
        return t;
    }

    /// <summary>Tweens only the alpha of <paramref name="target"/>'s colour to <paramref name="alpha"/>.</summary>
    public static Tween TweenAlpha(this IColorTarget target, Scene scene, float alpha, float duration)
    {
        var t = Tween.ToAlpha(scene, () => target.Color, c => target.Color = c, alpha, duration);
        t.Node!.Target = target;
        t.Node.Link = Tween.LinkOf(target);
        return t;
    }

    private static Tween Punch(Transform transform, TweenKind kind, Vector3 punch, float duration, int vibration, float elasticity)
    {
        var t = Tween.ForTransform(transform, kind, punch, duration);
        t.Node!.Vibration = Math.Max(1, vibration);
        t.Node.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }
}
