using Ovarek.Engine;
using ServerUrlsNs;

namespace Ovarek.Ar;

/// <summary>The server setup panel's server list; model-bundle URLs are built from it.</summary>
public sealed class URLSData : Component
{
    public static URLSData? Instance { get; private set; }

    public ServerURLs URLs { get; set; } = new();

    public override void Awake()
    {
        if (Instance is null) Instance = this;
        else Log.Error("Pseudo-singletone already initialized");
        URLs.Load();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
