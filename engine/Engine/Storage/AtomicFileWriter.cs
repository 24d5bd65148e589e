namespace Ovarek.Engine;

/// <summary>Replaces a file so that a reader, or the next start after a crash, sees either the old content or the
/// new one, never a mix: the bytes go to a temporary file in the same folder, reach the disk, and the temporary
/// file is renamed over the target. Subclasses may override the steps to simulate failures.</summary>
public class AtomicFileWriter
{
    public static AtomicFileWriter Default { get; } = new();

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>. On failure the old file is untouched,
    /// the temporary file is removed and the error is passed on.</summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        // Same folder, so the rename never crosses a file system; unique, so two writers never share one.
        var temporary = Path.Combine(folder, $"{Path.GetFileName(target)}.tmp-{Guid.NewGuid():N}");
        try
        {
            using (var stream = OpenTemporary(temporary))
            {
                stream.Write(data);
                FlushToDisk(stream);
            }
            Replace(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Creates the temporary file, readable by the owner only: preferences hold session data.</summary>
    protected virtual Stream OpenTemporary(string temporaryPath)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(temporaryPath, options);
    }

    protected virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    protected virtual void Replace(string temporaryPath, string targetPath) => File.Move(temporaryPath, targetPath, overwrite: true);

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing more to undo */ }
    }
}
