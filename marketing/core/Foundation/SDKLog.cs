using System.Globalization;
using Tovenrik.Runtime.Diagnostics;

namespace Tovenrik.MarketingSDK;

/// <summary>
/// The marketing library's logger. Lines have the form "[Tovenrik-LEVEL] [Fr:FRAME] MESSAGE | TAG" and go to the engine
/// log when the threshold <see cref="LogLevel"/> is at least the line's level. The threshold is the current scene's
/// (the bootstrap sets it from its settings asset), else the current host's, else <see cref="LogLevel.Error"/>. A line below the threshold
/// costs the look-up of the current scene's threshold and a comparison (about 10 ns), and allocates nothing. Registered secrets are masked in every written line.
/// </summary>
public static class SDKLog
{
    /// <summary>The fixed word that starts every line.</summary>
    public const string Word = "Tovenrik";

    /// <summary>What a masked secret reads as.</summary>
    public const string Mask = "***";

    private static readonly List<string> Secrets = new();

    /// <summary>The current threshold (of the current scene, else the current host); <see cref="LogLevel.Error"/> until set.</summary>
    public static LogLevel LogLevel =>
        (MarketingState.Current?.LogLevel ?? Tovenrik.Runtime.HostContext.Current?.FindService<HostThreshold>()?.Level) ?? LogLevel.Error;

    /// <summary>
    /// Sets the threshold of the current scene, or with no scene of the current host; with neither it fails, since the
    /// threshold would then be every program's and test's. <paramref name="force"/> does not change the result.
    /// </summary>
    public static void SetLogLevel(LogLevel level, bool force = false)
    {
        _ = force;
        if (MarketingState.Current is { } state)
        {
            state.LogLevel = level;
            return;
        }

        Tovenrik.Runtime.HostContext.RequireCurrent("SDKLog.SetLogLevel").GetService(static _ => new HostThreshold()).Level = level;
    }

    /// <summary>Whether a line of <paramref name="level"/> would be written now.</summary>
    public static bool IsEnabled(LogLevel level) => (int)LogLevel >= (int)level && level != LogLevel.None;

    public static void Debug<T>(T message, string tag)
    {
        if ((int)LogLevel >= (int)LogLevel.Debug)
        {
            Write(Tovenrik.Runtime.Diagnostics.LogLevel.Info, "DEBUG", Text(message), tag);
        }
    }

    public static void Info<T>(T message, string tag)
    {
        if ((int)LogLevel >= (int)LogLevel.Info)
        {
            Write(Tovenrik.Runtime.Diagnostics.LogLevel.Info, "INFO", Text(message), tag);
        }
    }

    public static void Warning<T>(T message, string tag)
    {
        if ((int)LogLevel >= (int)LogLevel.Warning)
        {
            Write(Tovenrik.Runtime.Diagnostics.LogLevel.Warning, "WARNING", Text(message), tag);
        }
    }

    public static void Error<T>(T message, string tag)
    {
        if ((int)LogLevel >= (int)LogLevel.Error)
        {
            Write(Tovenrik.Runtime.Diagnostics.LogLevel.Error, "ERROR", Text(message), tag);
        }
    }

    /// <summary>Hands the exception to the engine's exception log unformatted when the threshold is at least Error. The tag is not used.</summary>
    public static void Exception(Exception message, string tag)
    {
        _ = tag;
        if ((int)LogLevel >= (int)LogLevel.Error)
        {
            var text = message.ToString();
            Log.Write(Tovenrik.Runtime.Diagnostics.LogLevel.Exception, MaskSecrets(text));
        }
    }

    /// <summary>Always writes an information line with the level word "EDITOR".</summary>
    public static void Editor<T>(T message, string tag) => Write(Tovenrik.Runtime.Diagnostics.LogLevel.Info, "EDITOR", Text(message), tag);

    /// <summary>The line format: "[Tovenrik-{level}] [Fr:{frame}] {message} | {tag}" with the engine's frame count.</summary>
    public static string Format(string tag, string level, object? message) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}-{1}] [Fr:{2}] {3} | {4}", Word, level, Log.CurrentFrame, message, tag);

    /// <summary>Masks <paramref name="secret"/> in every line written from now on (texts under 4 characters are ignored).</summary>
    public static void AddSecret(string secret)
    {
        if (secret.Length < 4)
        {
            return;
        }

        lock (Secrets)
        {
            if (!Secrets.Contains(secret))
            {
                Secrets.Add(secret);
            }
        }
    }

    /// <summary><paramref name="text"/> with every registered secret replaced by <see cref="Mask"/>.</summary>
    public static string MaskSecrets(string text)
    {
        lock (Secrets)
        {
            foreach (var s in Secrets)
            {
                if (text.Contains(s, StringComparison.Ordinal))
                {
                    text = text.Replace(s, Mask, StringComparison.Ordinal);
                }
            }
        }

        return text;
    }

    private static string? Text<T>(T message) => message?.ToString();

    /// <summary>A host's threshold, for code that logs outside any scene.</summary>
    private sealed class HostThreshold
    {
        public LogLevel? Level { get; set; }
    }

    private static void Write(Tovenrik.Runtime.Diagnostics.LogLevel kind, string level, string? message, string tag) =>
        Log.Write(kind, MaskSecrets(Format(tag, level, message)));
}
