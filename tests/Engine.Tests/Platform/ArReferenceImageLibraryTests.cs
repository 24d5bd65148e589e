/*
 * Follows images from ArReferenceImageLibrary.AddImage to the end of their job. AddImage only
 * schedules: CompletePendingJobs, or the CompleteJobsAtOnce option, decides the outcome and adds
 * the image. Bad images and duplicate names end as a job status, while a library that is not
 * mutable throws.
 */
namespace Ovarek.Engine.Tests.PlatformStandIns;

public class ArReferenceImageLibraryTests
{
    /// <summary>A picture with something to track: a gradient.</summary>
    internal static Texture2D Picture(int width = 16, int height = 8)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            // The cast avoids integer division, which would give 0 for every pixel and leave a
            // single colour, a picture the library refuses.
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f));
        }

        return t;
    }

    [Fact]
    public void AJobStaysPendingUntilTheSessionCompletesItThenTheImageIsInTheLibrary()
    {
        var library = new ArReferenceImageLibrary();
        ArReferenceImage? added = null;
        library.ImageAdded += i => added = i;

        var job = library.AddImage(Picture(16, 8), "poster", 0.5f);

        Assert.False(job.IsCompleted);
        // The job can also be yielded on by a routine, which waits while KeepWaiting is true.
        Assert.True(((IYieldWait)job).KeepWaiting);
        Assert.False(library.Contains("poster"));

        library.CompletePendingJobs();

        Assert.Equal(ArAddImageJobStatus.Success, job.Status);
        Assert.Null(job.Error);
        Assert.Same(added, library.Find("poster"));
        // The height follows from the picture's shape: 0.5 m wide at 16 by 8 pixels gives 0.5 * 8
        // / 16 = 0.25 m.
        Assert.Equal(0.25f, added!.HeightMetres, 5);
    }

    /// <summary>
    /// Textures are given as functions so that each is made, and in one row disposed, inside the
    /// test that uses it. The first column only labels a failure.
    /// </summary>
    public static TheoryData<string, Func<Texture2D?>, string, float> InvalidImages => new()
    {
        { "no texture", () => null, "a", 1f },
        { "disposed", () => { var t = Picture(); t.Dispose(); return t; }, "a", 1f },
        { "too small", () => Picture(4, 16), "a", 1f },
        { "one colour", () => { var t = new Texture2D(16, 16); t.Fill(Color.Red); return t; }, "a", 1f },
        { "zero width", () => Picture(), "a", 0f },
        { "width not a number", () => Picture(), "a", float.NaN },
        { "no name", () => Picture(), " ", 1f },
    };

    [Theory]
    [MemberData(nameof(InvalidImages))]
    public void AnInvalidImageEndsItsJobWithAnErrorAndAddsNothing(string why, Func<Texture2D?> texture, string name, float width)
    {
        // Jobs finish inside AddImage here, so no call to CompletePendingJobs is needed.
        var library = new ArReferenceImageLibrary { CompleteJobsAtOnce = true };

        var job = library.AddImage(texture(), name, width);

        Assert.True(job.IsCompleted, why);
        Assert.Equal(ArAddImageJobStatus.ErrorInvalidImage, job.Status);
        Assert.False(string.IsNullOrEmpty(job.Error));
        Assert.Equal(0, library.Count);
    }

    [Fact]
    public void ANameAlreadyInTheLibraryOrEarlierInTheSameBatchIsADuplicate()
    {
        var library = new ArReferenceImageLibrary();
        var first = library.AddImage(Picture(), "poster", 1f);
        // Neither job has run yet, so this duplicate can only be noticed while the batch
        // completes. The third one meets a name already in the library.
        var second = library.AddImage(Picture(), "poster", 2f);
        library.CompletePendingJobs();
        var third = library.AddImage(Picture(), "poster", 3f);
        library.CompletePendingJobs();

        Assert.Equal(ArAddImageJobStatus.Success, first.Status);
        Assert.Equal(ArAddImageJobStatus.ErrorDuplicateName, second.Status);
        Assert.Equal(ArAddImageJobStatus.ErrorDuplicateName, third.Status);
        // The widths 1, 2 and 3 tell the images apart: the first one stays and is not overwritten.
        Assert.Equal(1f, Assert.Single(library.Images).WidthMetres);
    }

    [Fact]
    public void AnImmutableLibraryRefusesToSchedule()
    {
        var library = new ArReferenceImageLibrary(isMutable: false);

        // The call itself throws, so there is no job to inspect.
        Assert.Throws<InvalidOperationException>(() => library.AddImage(Picture(), "poster", 1f));
    }
}
