namespace Quillfern.Content;

/// <summary>A content file that did not load; every fault found is listed, each with its file and line.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors.Select(e => e.ToString())))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
