/*
 * Gives tests the path and bytes of sample media by climbing from the test output folder to the
 * repository root once, when the class is first used, and keeping the folder found.
 */
namespace Ovarek.Engine.Tests.Media;

/// <summary>The committed sample media in devstack/content, found from the test's output folder.</summary>
static class SampleContent
{
    public static string Folder { get; } = Find();

    public static string PathOf(string name) => Path.Combine(Folder, name);

    public static byte[] Bytes(string name) => File.ReadAllBytes(PathOf(name));

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "devstack", "content");
            // Both marks must match, so a devstack/content folder without the solution file beside
            // it is passed over and the climb goes on.
            if (File.Exists(Path.Combine(dir.FullName, "Ovarek.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("devstack/content was not found above " + AppContext.BaseDirectory);
    }
}
