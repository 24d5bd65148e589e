/*
 * Checks the default street layout against the poster tracking rules, so that a viewer standing in
 * front of any poster place would have it tracked. It also checks how pictures are assigned to
 * those places. The layout is only read, and Inside is the helper that tells whether a viewing
 * spot falls within a building.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public class StreetLayoutTests
{
    [Fact]
    public void EveryPosterPlaceHangsUprightOnAFacadeAndIsTrackedFromTheStreetInFrontOfIt()
    {
        var layout = StreetLayout.Default;
        Assert.NotEmpty(layout.PosterSlots);
        foreach (var slot in layout.PosterSlots)
        {
            // A slot's pose has the picture lying in its own ground plane: Forward points to the
            // picture's top and Up points out of the wall towards the viewer.
            Assert.True(Vector3.Distance(Vector3.UnitY, slot.Forward) < 1e-5f, "the picture's top points up");
            Assert.True(MathF.Abs(slot.Up.Y) < 1e-5f, "the picture hangs on a wall");
            Assert.True(MathF.Abs(slot.Position.X) <= layout.HalfWidth, "the picture is on the street side of the wall");

            // The viewer stands 3 m out from the wall and 0.2 m below the picture's centre,
            // looking straight at it.
            var eye = slot.Position + slot.Up * 3 + new Vector3(0, -0.2f, 0);
            var look = MathUtil.LookRotation(slot.Position - eye);
            var view = new ViewFrustum(new Pose(eye, look), 60, 9f / 16, 0.1f, 1000);
            Assert.Equal(ArTrackingState.Tracking, PosterTrackingRules.Evaluate(view, slot));
            Assert.False(layout.Buildings.Any(b => Inside(b, eye)), $"the spot in front of {slot.Position} is inside a building");
        }
    }

    /// <summary>
    /// Compares the distance from the centre with half the size on each axis. The comparison is
    /// strict, so a point exactly on a wall counts as outside.
    /// </summary>
    static bool Inside(StreetBuilding b, Vector3 p) =>
        MathF.Abs(p.X - b.Center.X) < b.Size.X / 2 && MathF.Abs(p.Y - b.Center.Y) < b.Size.Y / 2 && MathF.Abs(p.Z - b.Center.Z) < b.Size.Z / 2;

    [Fact]
    public void PicturesAreHungOnThePlacesInOrderAndThoseBeyondThemAreLeftOut()
    {
        var layout = StreetLayout.Default;
        // Two pictures more than there are places, so the last two must be dropped.
        var pictures = Enumerable.Range(0, layout.PosterSlots.Count + 2)
            .Select(i => ($"p{i}", new Texture2D(20, 10), 0.8f));

        var posters = layout.Hang(pictures);

        Assert.Equal(layout.PosterSlots.Count, posters.Count);
        Assert.Equal("p1", posters[1].Name);
        Assert.Equal(layout.PosterSlots[1], posters[1].Pose);
        // The texture is 20 by 10 pixels and 0.8 m wide, so its height is 0.8 * 10 / 20 = 0.4 m.
        Assert.Equal(0.4f, posters[1].HeightMetres, 5);
    }
}
