using System.Numerics;

namespace Ovarek.Devstack.Localization;

public sealed class LocalizationStandInOptions
{
    public const int DefaultPort = 14348;
    public const string DefaultContentBaseUrl = "http://127.0.0.1:14350/content";

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Base URL of the sample media that objects point at.</summary>
    public string ContentBaseUrl { get; set; } = DefaultContentBaseUrl;

    /// <summary>Folder of model bundles, one "{id}.glb" a bundle.</summary>
    public string BundleFolder { get; set; } = DevstackFiles.Resolve(Path.Combine("content", "bundles")) ?? Path.Combine("devstack", "content", "bundles");

    /// <summary>The camera pose of the last camera image, when the stand-in runs beside the desktop AR session.</summary>
    public Func<CameraPoseSample?>? CameraPose { get; set; }

    /// <summary>The pose answered without a provider (or when it has none yet): where the desktop street's camera
    /// starts, 10 cm off the axis, since the client takes a camera at exactly x = 0 for a failed localization.</summary>
    public CameraPoseSample FixedPose { get; set; } = new(new Vector3(0.1f, 1.6f, 0), Quaternion.Identity);

    /// <summary>Write the geodetic poses of GeoPose answers in the 1.0 form ("position" with "lat", "lon", "h");
    /// off gives the 0.1 form ("latitude", "longitude", "ellipsoidHeight").</summary>
    public bool GeoPoseVersion10 { get; set; } = true;

    /// <summary>A fix farther than this from every reconstruction is not localized.</summary>
    public double MaxDistanceMetres { get; set; } = 50_000;

    /// <summary>Seconds the timestamp request answers; Unix time by default.</summary>
    public Func<double> Clock { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

    /// <summary>The SQLite file of objects created and deleted through the object interface; null keeps them in
    /// memory for the stand-in's life.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>The point-cloud scale that the reconstruction query answers: scene metres per server unit.</summary>
    public double PointCloudScale { get; set; } = 1;

    /// <summary>The reconstructions; the sample street and square when not set.</summary>
    public IReadOnlyList<SampleReconstruction>? Reconstructions { get; set; }
}
