/*
 * Checks the desktop versions of the platform services (app info, network reachability, URL
 * opening, clipboard) and the static Platform holder that hands them out. The services take their
 * inputs through their constructors, as a firmware file, a function listing interfaces or a search
 * path, so the tests pass temp files, fake interfaces and FakeTool scripts in place of the
 * machine's own. A FakeTool records its arguments on disk, and the tests read them back to see
 * what the child process received. The data folder override and the Platform members are
 * process-wide, so the classes that change them put them back in Dispose, which xunit calls after
 * every test case.
 */
using System.Globalization;
using System.Net.NetworkInformation;

namespace Ovarek.Engine.Tests;

public sealed class DesktopAppInfoTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose()
    {
        // The override is static and would outlive the test. It is cleared before the folder goes,
        // so it is not left pointing at a deleted path.
        AppPaths.OverrideDataFolder(null);
        folder.Dispose();
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-Hans-CN", "Chinese")]
    [InlineData("", "Unknown")]
    public void The_language_is_named_in_english_without_region(string culture, string language)
    {
        // A script subtag has to go as well as the region: "zh-Hans-CN" must give "Chinese", not a
        // name that mentions the simplified script.
        Assert.Equal(language, DesktopAppInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }

    /// <summary>
    /// Line breaks are removed inside the name and not just trimmed at its ends, so
    /// "Evil\r\nX-Injected: 1" stays one line wherever the model is later written. A blank name
    /// falls back to "Desktop".
    /// </summary>
    [Theory]
    [InlineData("ThinkPad X1 Carbon\n", "ThinkPad X1 Carbon")]
    [InlineData("  \n", "Desktop")]
    [InlineData("Evil\r\nX-Injected: 1", "EvilX-Injected: 1")]
    [InlineData(null, "Desktop")]
    public void The_device_model_comes_from_the_firmware_name(string? content, string model)
    {
        var file = folder.File("product_name");
        // Null content leaves the file unwritten, which makes that case the one for a missing
        // firmware file.
        if (content is not null) File.WriteAllText(file, content);

        Assert.Equal(model, new DesktopAppInfo(null, file).DeviceModel);
    }

    [Fact]
    public void The_version_drops_build_metadata_and_defaults_to_1_0()
    {
        // The test assembly is built with the SDK's default "1.0.0+<commit>" informational version.
        Assert.Equal("1.0.0", new DesktopAppInfo(typeof(DesktopAppInfoTests).Assembly, folder.File("none")).AppVersion);
        // With no assembly there is no version to read, so the fallback applies. The file "none"
        // is not created, and the version must not depend on it.
        Assert.Equal("1.0", new DesktopAppInfo(null, folder.File("none")).AppVersion);
    }

    [Fact]
    public void The_persistent_data_path_is_the_data_folder()
    {
        AppPaths.OverrideDataFolder(folder.File("data"));

        // The instance is built after the override is set, so this does not pin down whether the
        // path is read at construction or at each access.
        Assert.Equal(folder.File("data"), new DesktopAppInfo().PersistentDataPath);
        Assert.Equal("Linux", new DesktopAppInfo().PlatformName);
    }
}

public sealed class DesktopNetworkReachabilityTests
{
    /// <summary>
    /// An interface counts when it is both up and not loopback: loopback up beside Ethernet down
    /// fails, and so does a dormant Wi-Fi card. Wired and wireless give the same answer.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Down)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Wireless80211, OperationalStatus.Dormant)], NetworkReachability.NotReachable },
        { [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory, MemberData(nameof(Cases))]
    public void An_interface_that_is_up_and_not_loopback_gives_the_local_network((NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        var reachability = new DesktopNetworkReachability(() => interfaces.Select(i => new FakeInterface(i.Item1, i.Item2)));

        Assert.Equal(expected, reachability.Reachability);
    }

    [Fact]
    public void An_unreadable_interface_list_means_not_reachable()
    {
        // .NET throws this exception when the system cannot list its interfaces. Reading
        // Reachability has to turn it into an answer, since callers expect a value and not a
        // failure.
        var reachability = new DesktopNetworkReachability(() => throw new NetworkInformationException());

        Assert.Equal(NetworkReachability.NotReachable, reachability.Reachability);
    }

    /// <summary>
    /// The base class members throw unless overridden, so the code under test can read the type and
    /// the status here and nothing else. A check that also used the name or the addresses would
    /// need another override.
    /// </summary>
    sealed class FakeInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
    }
}

public sealed class DesktopUrlOpenerTests : IDisposable
{
    readonly FakeTool xdgOpen = new("xdg-open", "");

    public void Dispose() => xdgOpen.Dispose();

    /// <summary>
    /// The address is passed on in its parsed form: a space becomes %20, and the scheme and host
    /// become lower case with a closing slash added. The $(...), quotes and semicolon arrive
    /// literally, which shows that no shell interprets them.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/token/5", "https://example.com/token/5")]
    [InlineData("http://127.0.0.1:8080/a b?q=$(touch x)&r='1';", "http://127.0.0.1:8080/a%20b?q=$(touch%20x)&r='1';")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    public async Task A_web_address_reaches_xdg_open_as_its_one_argument(string url, string passed)
    {
        Assert.True(new DesktopUrlOpener(xdgOpen.SearchPath).Open(url));

        // The arguments file appears some time after the child starts, hence the polling. Its
        // first line is the argument count, so "1" proves the address was not split.
        var arguments = await Eventually(() => xdgOpen.Arguments);
        Assert.Equal(["1", passed], arguments);
    }

    /// <summary>
    /// Being an absolute URI is not enough to pass. On Unix .NET parses "/relative/page" as an
    /// absolute file URI, so the scheme has to be checked too, and "--help" would reach the tool as
    /// an option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.com/page")]
    [InlineData("/relative/page")]
    [InlineData("ftp://example.com/file")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_warning(string? url)
    {
        using var log = Log.Capture();

        Assert.False(new DesktopUrlOpener(xdgOpen.SearchPath).Open(url!));

        Assert.True(log.Contains(LogLevel.Warning, "Refused to open"));
        Assert.Null(xdgOpen.Arguments);
    }

    [Fact]
    public void Without_xdg_open_nothing_opens_and_a_warning_says_why()
    {
        using var log = Log.Capture();

        // The same kind of address is accepted in the cases above, so false here comes from the
        // missing tool, and the warning has to say so.
        Assert.False(new DesktopUrlOpener("").Open("https://example.com/"));

        Assert.True(log.Contains(LogLevel.Warning, "xdg-open is not installed"));
    }

    /// <summary>
    /// Polls every 10 ms until the value is not null. The class constraint lets null stand for "not
    /// there yet", and running out of time throws, so a test cannot pass on a missing result.
    /// </summary>
    static async Task<T> Eventually<T>(Func<T?> read) where T : class
    {
        // The tool runs as a child process; a busy machine may take a while to start it.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (read() is { } value) return value;
            await Task.Delay(10);
        }
        throw new TimeoutException("the tool never ran");
    }
}

public sealed class DesktopClipboardTests
{
    /// <summary>
    /// Quotes, backquotes, $(...), a line break and non-ASCII letters would each be changed by a
    /// shell or a wrong encoding on the way to the tool.
    /// </summary>
    const string Tricky = "0xabc'; rm -rf / #$(whoami) `id` \"q\"\nsecond line ünï";

    /// <summary>
    /// The script looks for "-in" or "-out" anywhere in its joined arguments, so both "-in" and
    /// "--input" match. A null second argument means that position is not checked.
    /// </summary>
    [Theory]
    [InlineData("xclip", "-selection", "clipboard")]
    [InlineData("xsel", "--clipboard", null)]
    public void Text_goes_through_the_tool_input_unchanged(string name, string first, string? second)
    {
        // The tool keeps what it reads when told to take input and prints it when told to give output.
        using var tool = new FakeTool(name, "case \"$*\" in *-in*) cat > \"$log/kept\";; *-out*) cat \"$log/kept\";; esac");
        var clipboard = new DesktopClipboard(tool.SearchPath);

        clipboard.Text = Tricky;

        Assert.Equal(Tricky, File.ReadAllText(tool.KeptFile));
        // Index 0 holds the count, so the first real argument is at 1. This must come before the
        // text is read back, because the next run replaces the file.
        Assert.Equal(first, tool.Arguments![1]);
        if (second is not null) Assert.Equal(second, tool.Arguments[2]);
        // Acts as another program copying something. A new clipboard object then does the reading,
        // so a text remembered by the first one cannot answer.
        File.WriteAllText(tool.KeptFile, "copied elsewhere");
        Assert.Equal("copied elsewhere", new DesktopClipboard(tool.SearchPath).Text);
    }

    [Fact]
    public void Without_a_working_tool_the_text_stays_in_the_process()
    {
        // This tool is found but fails, and that must end the same way as having none: the text is
        // kept in the process.
        using var broken = new FakeTool("xclip", "exit 1");

        foreach (var clipboard in new[] { new DesktopClipboard(""), new DesktopClipboard(broken.SearchPath) })
        {
            Assert.Equal("", clipboard.Text);
            clipboard.Text = Tricky;
            Assert.Equal(Tricky, clipboard.Text);
            // Assigning null clears the text, and reading it back must not return null.
            clipboard.Text = null!;
            Assert.Equal("", clipboard.Text);
        }
    }
}

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// Runs even when an assertion fails halfway, so replaced members do not leak into later tests.
    /// </summary>
    public void Dispose() => Platform.Reset();

    [Fact]
    public void Members_can_be_replaced_and_reset_to_the_desktop()
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        Platform.Network = new ScriptedNetworkReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        Platform.AppInfo = new ScriptedAppInfo { AppVersion = "2.0" };
        // This changes the state of the current object and does not replace it, so Reset has to
        // undo the setting as well as the replaced members.
        Platform.ScreenSleep.NeverSleep = true;

        Assert.True(Platform.UrlOpener.Open("https://example.com/"));
        Assert.False(Platform.UrlOpener.Open("file:///etc/passwd"));
        Assert.Equal(["https://example.com/"], opener.Opened);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Platform.Network.Reachability);
        Assert.Equal("2.0", Platform.AppInfo.AppVersion);
        Assert.True(Platform.ScreenSleep.NeverSleep);
        // Null is refused at the assignment, so the mistake shows there and not at some later use
        // of the clipboard.
        Assert.Throws<ArgumentNullException>(() => Platform.Clipboard = null!);

        Platform.Reset();

        Assert.IsType<DesktopUrlOpener>(Platform.UrlOpener);
        Assert.IsType<DesktopNetworkReachability>(Platform.Network);
        Assert.IsType<DesktopAppInfo>(Platform.AppInfo);
        Assert.False(Platform.ScreenSleep.NeverSleep);
    }
}
