namespace Tovenrik.Runtime.Platform;

/// <summary>Thrown when a window is asked for where no display exists.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base(RaylibBackend.NoDisplayMessage)
    {
    }

    public NoDisplayException(string message)
        : base(message)
    {
    }

    public NoDisplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
