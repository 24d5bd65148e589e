namespace Ovarek.Devstack;

/// <summary>Finds files of the devstack folder (the local chain's deployment and seed) whether the stand-ins
/// run from the devstack folder, from its build output or from a test.</summary>
public static class DevstackFiles
{
    public const string DeployedConfigRelative = "chain/deployed-config.json";
    public const string SeedRelative = "chain/seed.json";

    /// <summary>The devstack folder: the nearest folder holding Devstack.csproj, looking up from the working
    /// directory and from the program's folder; null when there is none.</summary>
    public static string? Root { get; } = FindRoot();

    public static string? Resolve(string relative) => Root is null ? null : Path.Combine(Root, relative);

    /// <summary>The media type of a sample media file, or null for anything else (the generator scripts
    /// beside the media among them), which the stand-ins do not serve.</summary>
    public static string? MediaType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".mp4" => "video/mp4",
        ".glb" => "model/gltf-binary",
        _ => null,
    };

    static string? FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Devstack.csproj"))) return dir.FullName;
                var nested = Path.Combine(dir.FullName, "devstack");
                if (File.Exists(Path.Combine(nested, "Devstack.csproj"))) return nested;
            }
        }
        return null;
    }
}
