using Ovarek.Ar.Tests.Localization;
using Ovarek.Ar.Tests.Placement;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests;

/// <summary>The downloaded pictures and bundles of a test land in its own folder, never in the user's data.</summary>
public sealed class PlacementDataFolderTests : PlacementTest
{
    [Fact]
    public void Placement_tests_keep_their_data_in_their_own_folder()
    {
        Assert.Equal(DataFolder, AppPaths.DataFolder);
        Assert.StartsWith(DataFolder, ModelBundleCache.Default.Folder);
    }
}

public sealed class LocalizationDataFolderTests : LocalizationLoopTest
{
    [Fact]
    public void Localization_tests_keep_their_data_in_their_own_folder() => Assert.Equal(DataFolder, AppPaths.DataFolder);
}
