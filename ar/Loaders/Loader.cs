using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The one content loader of an object template (3D model, image card, video screen). Callers subscribe to
/// <see cref="LoadingCompleted"/>, call <see cref="Load"/> and go on once the content is in place.</summary>
public abstract class Loader : Component
{
    /// <summary>The content reference last loaded: a content id for 3D models, an image URL for images.</summary>
    public virtual string AssetPath { get; set; } = "";

    /// <summary>The progress label of the object, when it has one.</summary>
    public Preloader? preloader;

    /// <summary>Why the last load failed, or null.</summary>
    public string? LastError { get; private set; }

    public event Action? LoadingCompleted;

    /// <summary>Starts loading; <see cref="LoadingCompleted"/> follows once the content is in place, possibly within the call.</summary>
    public abstract void Load(string? assetPath, string? imageTimestamp);

    public virtual void OnLoadingCompleted()
    {
        LastError = null;
        var handlers = LoadingCompleted;
        if (handlers is null) return;
        try { handlers(); }
        catch (Exception e) { Log.Error($"LoadingCompleted of '{SceneObject.Name}': {e.Message}", e); }
    }

    /// <summary>The object keeps its place; its progress label shows why its content is missing.</summary>
    protected void ReportFailure(string error)
    {
        LastError = error;
        if (Component.IsAlive(preloader)) preloader!.CantLoad(error);
    }
}
