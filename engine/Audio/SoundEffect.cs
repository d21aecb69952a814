namespace Tovenrik.Runtime.Audio;

/// <summary>The sound effects the game plays, each synthesised in code (see <see cref="SoundSynth"/>).</summary>
public enum SoundEffect
{
    /// <summary>A whoosh: the body is flung (louder and higher the stronger the fling).</summary>
    Fling,

    /// <summary>A knife's chop.</summary>
    Chop,

    /// <summary>A blender's whirr.</summary>
    Blend,

    /// <summary>A pot's splash.</summary>
    Splash,

    /// <summary>A fan's hum, looped while the fan blows.</summary>
    FanHum,

    /// <summary>A jelly pad's boing.</summary>
    Boing,

    /// <summary>A shelf's thud as it drops.</summary>
    Thud,

    /// <summary>A wall button's click.</summary>
    Click,

    /// <summary>A coin collected.</summary>
    Coin,

    /// <summary>An interface button or switch pressed.</summary>
    ButtonPress,

    /// <summary>The stinger of a won run.</summary>
    Win,

    /// <summary>The stinger of a lost run.</summary>
    Loss,
}
