using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A block of a building on the simulated street: centre, size in metres and colour.</summary>
public sealed record StreetBuilding(Vector3 Center, Vector3 Size, Color Color);

/// <summary>A picture on the simulated street. Its pose follows the tracked-picture frame: y out of the picture,
/// z towards its top, x to its right.</summary>
public sealed record StreetPoster(string Name, Texture2D Texture, float WidthMetres, Pose Pose)
{
    public float HeightMetres => WidthMetres * Texture.Height / Texture.Width;
}

/// <summary>The simulated street as data: a street running north (+z) from the origin between two rows of buildings
/// and closed by a building at its end, with places on the facades where posters can hang.</summary>
public sealed class StreetLayout
{
    /// <summary>Height of a poster's centre above the ground.</summary>
    public const float PosterHeight = 1.8f;
    const float WallOffset = 0.02f;

    public Color SkyColor { get; init; } = new(0.55f, 0.74f, 0.93f);
    public Color GroundColor { get; init; } = new(0.33f, 0.33f, 0.35f);
    public Color MarkingColor { get; init; } = new(0.92f, 0.92f, 0.88f);
    public Vector3 GroundCenter { get; init; } = new(0, 0, 20);
    public Vector2 GroundSize { get; init; } = new(60, 100);
    /// <summary>Half the width between the facades on either side.</summary>
    public float HalfWidth { get; init; } = 5f;
    public IReadOnlyList<StreetBuilding> Buildings { get; init; } = [];
    public IReadOnlyList<Pose> PosterSlots { get; init; } = [];
    /// <summary>Where the AR camera stands when the session starts: eye height, 10 cm east of the origin, looking
    /// north. Not on x = 0 itself, since the interface takes a localized camera x of exactly 0 for a failed one.</summary>
    public Pose StartPose { get; init; } = new(new Vector3(0.1f, 1.6f, 0), Quaternion.Identity);

    public static StreetLayout Default { get; } = CreateDefault();

    static StreetLayout CreateDefault()
    {
        var brick = new Color(0.62f, 0.33f, 0.26f);
        var sand = new Color(0.84f, 0.76f, 0.6f);
        var slate = new Color(0.45f, 0.52f, 0.6f);
        var cream = new Color(0.9f, 0.87f, 0.78f);
        const float w = 5f, depth = 8f;
        StreetBuilding Left(float z0, float z1, float height, Color c) => new(new Vector3(-w - depth / 2, height / 2, (z0 + z1) / 2), new Vector3(depth, height, z1 - z0), c);
        StreetBuilding Right(float z0, float z1, float height, Color c) => new(new Vector3(w + depth / 2, height / 2, (z0 + z1) / 2), new Vector3(depth, height, z1 - z0), c);
        var buildings = new List<StreetBuilding>
        {
            Left(-6, 10, 12, brick), Left(10.5f, 22, 18, sand), Left(22.5f, 38, 9, slate),
            Right(-6, 8, 15, cream), Right(8.5f, 20, 10, brick), Right(20.5f, 38, 20, sand),
            new(new Vector3(0, 7, 41), new Vector3(30, 14, 6), slate),
        };
        var slots = new List<Pose>
        {
            OnWall(new Vector3(-w, PosterHeight, 4), Vector3.UnitX),
            OnWall(new Vector3(w, PosterHeight, 6), -Vector3.UnitX),
            OnWall(new Vector3(-w, PosterHeight, 14), Vector3.UnitX),
            OnWall(new Vector3(w, PosterHeight, 13), -Vector3.UnitX),
            OnWall(new Vector3(0, PosterHeight, 38), -Vector3.UnitZ),
            OnWall(new Vector3(-w, PosterHeight, 27), Vector3.UnitX),
            OnWall(new Vector3(w, PosterHeight, 26), -Vector3.UnitX),
            OnWall(new Vector3(-3, PosterHeight, 38), -Vector3.UnitZ),
            OnWall(new Vector3(3, PosterHeight, 38), -Vector3.UnitZ),
        };
        return new StreetLayout { Buildings = buildings, PosterSlots = slots, HalfWidth = w };
    }

    /// <summary>The pose of a picture hung upright on a wall at <paramref name="point"/> whose face looks along
    /// <paramref name="outward"/> (a horizontal direction), a little off the wall.</summary>
    public static Pose OnWall(Vector3 point, Vector3 outward)
    {
        var up = Vector3.Normalize(outward);
        var top = Vector3.UnitY;
        var right = Vector3.Cross(up, top);
        return new Pose(point + up * WallOffset, MathUtil.FromBasis(right, up, top));
    }

    /// <summary>Hangs pictures on the poster places in order; pictures beyond the places are left out.</summary>
    public IReadOnlyList<StreetPoster> Hang(IEnumerable<(string Name, Texture2D Texture, float WidthMetres)> pictures) =>
        pictures.Zip(PosterSlots, (p, slot) => new StreetPoster(p.Name, p.Texture, p.WidthMetres, slot)).ToList();
}
