using System.Text;

namespace CorridorBlades;

/// <summary>Standard output or error that a full disk (or a closed pipe) cannot take down: the first write that fails
/// silences the writer, since there is nowhere left to say so, and the game plays on to its exit code.</summary>
public sealed class ForgivingWriter(TextWriter inner) : TextWriter
{
    private bool _broken;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void WriteLine() => Try(inner.WriteLine);

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (_broken) return;
        try
        {
            write();
        }
        catch (IOException)
        {
            _broken = true;
        }
    }
}
