namespace Ovarek.Devstack.Markers;

public sealed class MarkersStandInOptions
{
    public const int DefaultPort = 14349;

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Folder of the files the lists name; null looks for devstack/content.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>The lists; the sample when not set.</summary>
    public MarkersCatalog Catalog { get; set; } = MarkersCatalog.Sample;

    /// <summary>How long each list answer is held back, so that a client can be caught mid-download.</summary>
    public TimeSpan ListDelay { get; set; }

    /// <summary>Answers that replace a list's document, by path (malformed ones included).</summary>
    public IDictionary<string, string> Documents { get; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>Paths that answer 500 instead of their document or file.</summary>
    public ISet<string> FailingPaths { get; } = new HashSet<string>(StringComparer.Ordinal);
}
