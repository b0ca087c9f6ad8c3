namespace Emberfist.Content;

/// <summary>Broken shipped content. Each problem reads "file: record.field: what is wrong".</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> problems, Exception? inner = null)
        : base(string.Join(Environment.NewLine, problems), inner)
    {
        Problems = problems;
    }

    public ContentException(string problem, Exception? inner = null) : this([problem], inner) { }

    public IReadOnlyList<string> Problems { get; }
}
