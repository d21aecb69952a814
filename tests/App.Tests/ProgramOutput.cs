using System.Text;

namespace KitchenFling.App.Tests;

/// <summary>
/// The standard output and error of a program run in this process, handed to it as writers (the process's own
/// console stays as it is, so tests run side by side).
/// </summary>
internal sealed class ProgramOutput
{
    private readonly StringWriter _output = new(new StringBuilder());
    private readonly StringWriter _error = new(new StringBuilder());

    public ProgramOutput()
    {
        OutWriter = TextWriter.Synchronized(_output);
        ErrorWriter = TextWriter.Synchronized(_error);
    }

    /// <summary>The writer the program's standard output goes to.</summary>
    public TextWriter OutWriter { get; }

    /// <summary>The writer the program's standard error goes to.</summary>
    public TextWriter ErrorWriter { get; }

    public string Out => _output.ToString();

    public string Error => _error.ToString();

    /// <summary>The lines written to standard error.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the program with <paramref name="args"/>, its output here; returns its exit code.</summary>
    public int Run(params string[] args) => Program.Run(args, OutWriter, ErrorWriter);
}
