using System.Text;
using Xunit;

namespace KitchenFling.TestKit;

/// <summary>
/// A writer onto one test's output, line by line. Lines written after the test ended (a host that outlived it) are
/// dropped: they belong to no test.
/// </summary>
public sealed class TestOutputWriter : TextWriter
{
    private readonly ITestOutputHelper _output;
    private readonly StringBuilder _line = new();

    public TestOutputWriter(ITestOutputHelper output)
    {
        _output = output ?? throw new ArgumentNullException(nameof(output));
    }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_line)
        {
            if (value == '\n')
            {
                Emit();
            }
            else if (value != '\r')
            {
                _line.Append(value);
            }
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
        {
            return;
        }

        foreach (var c in value)
        {
            Write(c);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_line)
        {
            _line.Append(value);
            Emit();
        }
    }

    private void Emit()
    {
        var text = _line.ToString();
        _line.Clear();
        try
        {
            _output.WriteLine(text);
        }
        catch (InvalidOperationException)
        {
            // The test has ended.
        }
    }
}
