namespace LaneSiege.Game.Content;

/// <summary>A content file that does not match the settings it feeds; the message starts with "file:line:".</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string message)
        : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }

    public ContentException()
    {
        File = "";
    }

    public ContentException(string message) : base(message)
    {
        File = "";
    }

    public ContentException(string message, Exception innerException) : base(message, innerException)
    {
        File = "";
    }

    /// <summary>The content file's name.</summary>
    public string File { get; }

    /// <summary>The 1-based line of the offending key.</summary>
    public int Line { get; }
}
