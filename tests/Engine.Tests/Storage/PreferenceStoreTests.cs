/*
 * Tests a preference store that keeps typed values in memory and writes them to a JSON file on
 * Save. Most tests write through one store and then open a second one on the same path, because
 * only a fresh store proves what reached the disk. Others place damaged content in the file first,
 * or make saving fail through FailingWriter, which is passed to the store and can wrap its output
 * in BreakingStream. Every test has its own temporary folder, whose file names also reveal
 * leftover temporary files.
 */
namespace Ovarek.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    string PrefsPath => folder.File(PreferenceStore.FileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("min", int.MinValue);
        store.SetInt("DemoMode", 1);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("max", float.MaxValue);
        // JSON has no number for NaN or infinity, so these values need a form of their own in the
        // file.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("empty", "");
        // A null string is stored as an empty one: reading it back gives "" and not the default.
        store.SetString("null", null);
        // The line break, quotes, backslash and control character all need escaping in JSON.
        store.SetString("text", "line\n\"quoted\" \\ ünï \u0001");
        store.SetString("key with \"quotes\" and ü", "v");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.False(File.Exists(PrefsPath)); // nothing reaches the disk before Save
        Assert.True(store.IsDirty);

        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(1, reopened.GetInt("DemoMode"));
        Assert.Equal(0.1f, reopened.GetFloat("tenth"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("max"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("", reopened.GetString("null", "default"));
        Assert.Equal("line\n\"quoted\" \\ ünï \u0001", reopened.GetString("text"));
        Assert.Equal("v", reopened.GetString("key with \"quotes\" and ü"));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void Deleting_everything_is_saved_too()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();

        // Deleting counts as a change, so the following Save writes the empty state over the old
        // file.
        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Save();

        var reopened = new PreferenceStore(PrefsPath);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    public static TheoryData<Action<PreferenceStore>, string> StoredAsOtherType => new()
    {
        { s => s.SetInt("k", 5), "float" },
        { s => s.SetInt("k", 5), "string" },
        { s => s.SetFloat("k", 2.5f), "int" },
        { s => s.SetFloat("k", 2.5f), "string" },
        { s => s.SetString("k", "7"), "int" },
        { s => s.SetString("k", "7"), "float" },
    };

    [Theory, MemberData(nameof(StoredAsOtherType))]
    public void Reading_a_key_as_another_type_gives_the_default(Action<PreferenceStore> write, string readAs)
    {
        var store = new PreferenceStore(PrefsPath);
        write(store);
        store.Save();

        // The rule has to hold both for values still in memory and for values parsed from the
        // file.
        foreach (var s in new[] { store, new PreferenceStore(PrefsPath) })
        {
            // HasKey ignores the type, so a key can exist while a typed read still gives the
            // default.
            Assert.True(s.HasKey("k"));
            switch (readAs)
            {
                case "int": Assert.Equal(-1, s.GetInt("k", -1)); break;
                case "float": Assert.Equal(-1f, s.GetFloat("k", -1f)); break;
                case "string": Assert.Equal("default", s.GetString("k", "default")); break;
            }
        }
    }

    [Fact]
    public void Setting_a_key_with_another_type_replaces_its_type()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("k", 5);
        // A key holds one value of one type: the float takes the place of the integer, and GetInt
        // then falls back to 0.
        store.SetFloat("k", 1.5f);
        store.Save();

        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal(1.5f, reopened.GetFloat("k"));
        Assert.Equal(0, reopened.GetInt("k"));
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        var store = new PreferenceStore(PrefsPath);
        Assert.False(store.HasKey("x"));
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(0f, store.GetFloat("x"));
        Assert.Equal("", store.GetString("x"));
        Assert.Equal(1, store.GetInt("x", 1));
        // Reading an absent key does not add it, so there is nothing to save.
        Assert.False(store.IsDirty);
    }

    public static TheoryData<string> SaveFailures => new() { "write", "rename" };

    [Theory, MemberData(nameof(SaveFailures))]
    public void A_failed_save_keeps_the_old_file_whole_and_can_be_retried(string failAt)
    {
        var first = new PreferenceStore(PrefsPath);
        first.SetString("token", "old");
        first.SetInt("count", 1);
        first.Save();
        // The raw bytes are kept to show that the failed save leaves the file identical, not
        // merely readable.
        var before = File.ReadAllBytes(PrefsPath);

        var store = new PreferenceStore(PrefsPath, new FailingWriter(failAt));
        // 100,000 characters go well past the 1000 bytes that BreakingStream lets through, so the
        // write case breaks partway through.
        store.SetString("token", new string('n', 100_000));
        store.SetInt("count", 2);
        using var log = Log.Capture();

        // The failure comes back as false and a log line; the exception does not reach the caller.
        Assert.False(store.Save());

        Assert.True(log.Contains(LogLevel.Error, "Could not save preferences"));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal([PreferenceStore.FileName], folder.Names()); // no temporary file left behind
        var reread = new PreferenceStore(PrefsPath);
        Assert.Equal("old", reread.GetString("token"));
        Assert.Equal(1, reread.GetInt("count"));

        // The changes are still pending, so a later save writes them.
        Assert.True(store.IsDirty);
        // This store uses the ordinary writer and starts from the old file, which shows that the
        // failed attempt does not block later saves to the same path.
        var retry = new PreferenceStore(PrefsPath);
        retry.SetInt("count", 3);
        Assert.True(retry.Save());
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("count"));
    }

    /// <summary>
    /// The third text lacks its closing brace, so its "a" must not be picked up. The last is valid
    /// JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"a\":{\"int\":1}")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.HasKey("a"));
        Assert.True(log.Contains(LogLevel.Warning, "unreadable"));
        // The name after ".bak-" varies, so the backup is found by pattern; Single also makes sure
        // there is only one.
        var backup = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".bak-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        // The corrupt file is moved away, unlike the file with one bad entry in the next test,
        // which stays in place.
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("b", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("b"));
        Assert.Equal(content, File.ReadAllText(backup));
    }

    /// <summary>
    /// A valid entry is an object with exactly one known type name and a value that fits it. These
    /// break that in turn: no object, text for an integer, a fraction for an integer, two types, an
    /// unknown type, and no type at all.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("{\"int\":\"5\"}")]
    [InlineData("{\"int\":1.5}")]
    [InlineData("{\"int\":1,\"float\":2}")]
    [InlineData("{\"bool\":true}")]
    [InlineData("{}")]
    public void An_entry_that_is_not_a_typed_value_is_dropped_and_the_rest_kept(string bad)
    {
        // The bad entry stands between two good ones, so loading has to continue past it.
        var content = "{\"signin\":{\"string\":\"kept\"},\"a\":" + bad + ",\"count\":{\"int\":3}}";
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var store = new PreferenceStore(PrefsPath);

        Assert.False(store.HasKey("a"));
        Assert.Equal(("kept", 3), (store.GetString("signin"), store.GetInt("count")));
        Assert.True(log.Contains(LogLevel.Warning, "\"a\""));
        // The complete old content is kept as a copy, since the next save would lose the dropped
        // entry.
        var copy = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".bak-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_backup()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new PreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        // The second load follows at once, so a backup name built from the time in seconds alone
        // could collide and overwrite the first.
        _ = new PreferenceStore(PrefsPath);

        // Sorted by content, because the order in which files are listed is not guaranteed.
        var backups = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".bak-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], backups);
    }

    [Fact]
    public void Concurrent_writers_and_saves_lose_nothing()
    {
        var store = new PreferenceStore(PrefsPath);
        // Eight workers share one store. Each writes only its own keys, so every expected value is
        // known despite the overlap.
        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 500; i++)
            {
                store.SetInt($"w{worker}.{i}", i);
                store.SetFloat($"f{worker}", i);
                // Saves at 0, 100, 200, 300 and 400, so 40 saves in all run among the other
                // workers' writes.
                if (i % 100 == 0) Assert.True(store.Save());
                Assert.Equal(i, store.GetInt($"w{worker}.{i}"));
            }
        });
        // Picks up what was set after the last save inside the loop, such as the entries from 401
        // to 499.
        Assert.True(store.Save());

        var reopened = new PreferenceStore(PrefsPath);
        for (var worker = 0; worker < 8; worker++)
        {
            Assert.Equal(499f, reopened.GetFloat($"f{worker}"));
            // The default of -1 tells a lost key from the stored value 0.
            for (var i = 0; i < 500; i++) Assert.Equal(i, reopened.GetInt($"w{worker}.{i}", -1));
        }
        Assert.Equal([PreferenceStore.FileName], folder.Names());
    }

    /// <summary>Fails either halfway through writing the temporary file or when renaming it over the target.</summary>
    sealed class FailingWriter(string failAt) : AtomicFileWriter
    {
        protected override Stream OpenTemporary(string temporaryPath) =>
            failAt == "write" ? new BreakingStream(base.OpenTemporary(temporaryPath), 1000) : base.OpenTemporary(temporaryPath);

        protected override void Replace(string temporaryPath, string targetPath)
        {
            // Throws before the base call, so the temporary file is complete but the target has
            // not been touched.
            if (failAt == "rename") throw new IOException("simulated rename failure");
            base.Replace(temporaryPath, targetPath);
        }
    }

    /// <summary>Passes the first bytes through, then fails as a full disk would.</summary>
    sealed class BreakingStream(Stream inner, int allowed) : Stream
    {
        int written;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 1000 allowed and 600 written, a buffer of 700 leaves room for 400: those are
            // passed on and then the exception follows. A buffer that fits exactly does not fail.
            var room = Math.Max(0, allowed - written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            written += Math.Min(room, buffer.Length);
            if (buffer.Length > room) throw new IOException("simulated full disk");
        }

        /// <summary>
        /// Both overloads go through the same count, so the limit holds whichever one the writer
        /// calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Closes the real file as well; an open handle could keep the temporary file from
            // being deleted after the failure.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
