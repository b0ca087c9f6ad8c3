namespace Emberfist.Engine.Platform;

public interface ILog
{
    void Write(string line);
}

public sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.WriteLine(line);
}

/// <summary>Keeps every line, so tests can read what was logged.</summary>
public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = new();

    public void Write(string line) => Lines.Add(line);
}

/// <summary>Drops every line: for runs whose log nobody reads.</summary>
public sealed class NullLog : ILog
{
    public void Write(string line) { }
}
