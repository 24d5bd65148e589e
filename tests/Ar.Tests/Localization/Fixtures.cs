using System.Runtime.CompilerServices;

namespace Ovarek.Ar.Tests.Localization;

/// <summary>Answer files beside the tests' sources, read in place.</summary>
static class Fixtures
{
    public static string Read(string name) => File.ReadAllText(Path.Combine(Folder(), "Fixtures", name));

    static string Folder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
