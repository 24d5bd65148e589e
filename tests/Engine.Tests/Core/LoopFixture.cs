namespace Ovarek.Engine.Tests.Core;

/// <summary>A fresh frame loop, a log capture and a data folder of the test's own per test.</summary>
public abstract class LoopTest : IDisposable
{
    protected readonly FrameLoop Loop = new();
    protected readonly LogCapture Logs = Log.Capture();
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "ovarek-loop-" + Guid.NewGuid().ToString("N"));

    protected LoopTest()
    {
        Log.SetConsoleEnabled(false);
        AppPaths.OverrideDataFolder(dataFolder);
    }

    public virtual void Dispose()
    {
        AppPaths.OverrideDataFolder(null);
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        Logs.Dispose();
        Log.SetConsoleEnabled(true);
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>Where new recorders write; set before adding one, since creation callbacks run inside AddComponent.</summary>
    public static List<string> Sink { get; set; } = [];
    public List<string> Journal { get; set; } = Sink;
    public string Label { get; set; } = "r";
    public int Updates;
    public int FixedSteps;

    void Note(string what) => Journal.Add($"{Label}.{what}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() { Updates++; if (Updates == 1) Note("Update"); }
    public override void LateUpdate() { if (Updates == 1) Note("LateUpdate"); }
    public override void FixedUpdate() { FixedSteps++; if (FixedSteps == 1) Note("FixedUpdate"); }
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
