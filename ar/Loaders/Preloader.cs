using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The progress label of a loading object: faces the camera upright and shows the download progress in
/// per cent, or the error when loading failed.</summary>
public sealed class Preloader : Component
{
    public bool load;
    /// <summary>Progress (0 to 1) of the download being shown.</summary>
    public Func<float>? www1;
    /// <summary>The label's root, removed when loading has ended.</summary>
    public SceneObject? parentPreloader;
    public Transform? target;
    public TextRenderer3D? loading;

    public void LoadPercent(Func<float> progress)
    {
        www1 = progress;
        load = true;
    }

    public void Loaded()
    {
        load = false;
        Destroy(parentPreloader ?? SceneObject);
    }

    public void CantLoad(string? error = null)
    {
        load = false;
        www1 = null;
        SetText(string.IsNullOrEmpty(error) ? "ERROR" : "ERROR\n" + error);
    }

    public void Loading() { }

    /// <summary>Per cent of the progress, rounded half to even, followed by " %".</summary>
    public static string PercentText(float progress) =>
        Math.Round(progress * 100.0, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    public override void Update()
    {
        target ??= Camera.Main?.Transform;
        if (target is { SceneObject.IsDestroyed: false })
        {
            Transform.LookAt(target.Position);
            Mover.Upright(Transform);
        }
        if (load && www1 is not null)
        {
            float p;
            try { p = www1(); }
            catch (Exception e) { Log.Warning("Download progress: " + e.Message); return; }
            SetText(PercentText(p));
        }
    }

    void SetText(string text)
    {
        if (loading is not null) loading.Text = text;
    }

    static void Destroy(SceneObject o) => SceneObject.Destroy(o);
}
