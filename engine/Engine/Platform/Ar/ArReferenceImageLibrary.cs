namespace Ovarek.Engine;

/// <summary>The pictures that image tracking looks for. A mutable library takes new pictures through jobs that
/// complete on a later frame (the session completes them), as a device framework would.</summary>
public sealed class ArReferenceImageLibrary
{
    /// <summary>Smallest picture side that tracking can use.</summary>
    public const int MinimumImageSide = 8;

    readonly List<ArReferenceImage> images = [];
    readonly List<ArAddImageJob> pending = [];

    public ArReferenceImageLibrary(bool isMutable = true, IEnumerable<ArReferenceImage>? images = null)
    {
        IsMutable = isMutable;
        if (images is not null) this.images.AddRange(images);
    }

    public bool IsMutable { get; }
    /// <summary>When set, jobs complete within <see cref="AddImage"/> instead of on the next frame.</summary>
    public bool CompleteJobsAtOnce { get; set; }

    public IReadOnlyList<ArReferenceImage> Images => images;
    public int Count => images.Count;
    public bool HasPendingJobs => pending.Count > 0;

    public ArReferenceImage? Find(string name) => images.Find(i => string.Equals(i.Name, name, StringComparison.Ordinal));
    public bool Contains(string name) => Find(name) is not null;

    /// <summary>Raised when a job has added its picture.</summary>
    public event Action<ArReferenceImage>? ImageAdded;

    /// <summary>Schedules the adding of a picture. The job reports an invalid picture or a name already in the
    /// library as its error; only an immutable library refuses to schedule at all.</summary>
    public ArAddImageJob AddImage(Texture2D? texture, string name, float widthMetres)
    {
        if (!IsMutable) throw new InvalidOperationException("The reference image library is not mutable.");
        var job = new ArAddImageJob(name ?? "", texture, widthMetres);
        pending.Add(job);
        if (CompleteJobsAtOnce) CompletePendingJobs();
        return job;
    }

    /// <summary>Ends every scheduled job, in the order they were scheduled.</summary>
    public void CompletePendingJobs()
    {
        while (pending.Count > 0)
        {
            var job = pending[0];
            pending.RemoveAt(0);
            var problem = Validate(job);
            if (problem is not null)
            {
                job.Complete(ArAddImageJobStatus.ErrorInvalidImage, problem);
                continue;
            }
            if (Contains(job.Name))
            {
                job.Complete(ArAddImageJobStatus.ErrorDuplicateName, $"An image named \"{job.Name}\" is already in the library.");
                continue;
            }
            var image = new ArReferenceImage(job.Name, job.Texture!, job.WidthMetres);
            images.Add(image);
            job.Complete(ArAddImageJobStatus.Success, null);
            ImageAdded?.Invoke(image);
        }
    }

    static string? Validate(ArAddImageJob job)
    {
        if (string.IsNullOrWhiteSpace(job.Name)) return "The image has no name.";
        if (!float.IsFinite(job.WidthMetres) || job.WidthMetres <= 0) return $"The physical width {job.WidthMetres} is not a positive length.";
        var t = job.Texture;
        if (t is null || t.IsDisposed) return "The image has no pixels.";
        if (t.Width < MinimumImageSide || t.Height < MinimumImageSide)
            return $"The image is {t.Width}x{t.Height}; tracking needs at least {MinimumImageSide} pixels a side.";
        if (IsFeatureless(t.Pixels)) return "The image is a single colour and has nothing to track.";
        return null;
    }

    static bool IsFeatureless(byte[] rgba)
    {
        for (int i = 4; i < rgba.Length; i += 4)
            if (rgba[i] != rgba[0] || rgba[i + 1] != rgba[1] || rgba[i + 2] != rgba[2]) return false;
        return true;
    }
}
