using System.Text;

[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]

namespace KitchenFling.App.Tests;

/// <summary>Standard output and error of the program while it runs in this process (tests here run one at a time).</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly TextWriter _oldOut = Console.Out;
    private readonly TextWriter _oldError = Console.Error;
    private readonly StringWriter _output = new(new StringBuilder());
    private readonly StringWriter _error = new(new StringBuilder());

    private ConsoleCapture()
    {
        Console.SetOut(TextWriter.Synchronized(_output));
        Console.SetError(TextWriter.Synchronized(_error));
    }

    public string Out => _output.ToString();

    public string Error => _error.ToString();

    /// <summary>The lines written to standard error.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static ConsoleCapture Start() => new();

    public void Dispose()
    {
        Console.SetOut(_oldOut);
        Console.SetError(_oldError);
    }
}
