using System.Text;

namespace Ovarek.Engine;

/// <summary>A text writer whose lines become log lines, for layers below the engine that only know a
/// <see cref="TextWriter"/>, so their lines reach the log file like every other.</summary>
public sealed class LogTextWriter(LogLevel level = LogLevel.Info) : TextWriter
{
    readonly StringBuilder pending = new();
    readonly object gate = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (gate)
        {
            if (value == '\n') EmitLine();
            else if (value != '\r') pending.Append(value);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (gate)
        {
            pending.Append(value);
            EmitLine();
        }
    }

    public override void Flush()
    {
        lock (gate) if (pending.Length > 0) EmitLine();
    }

    void EmitLine()
    {
        var line = pending.ToString();
        pending.Clear();
        Log.Write(level, line, null);
    }
}
