/*
 * Covers plane helpers, box-against-plane tests, the Bounds type and the parsing of HTML colour
 * text. Planes are built from a normal and a point or from three points, and are then queried
 * directly or passed as a set to TestPlanesAABB, which expects their normals to face inward.
 * Bounds is built from a centre and a full size, and is also read through its stored fields,
 * because copying depends on them.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests;

public class GeometryTests
{
    [Fact]
    public void Plane_helpers()
    {
        // The normal has length 2 and must be normalised. The plane is then y = 1, so a point at y
        // = 3 lies at distance 2, not 4.
        var floor = Planes.FromNormalAndPoint(new Vector3(0, 2, 0), new Vector3(5, 1, 5));
        Assert.Equal(2f, floor.GetDistanceToPoint(new Vector3(0, 3, 0)), 5);
        Assert.Equal(-1f, floor.GetDistanceToPoint(new Vector3(9, 0, -4)), 5);
        Assert.True(floor.GetSide(new Vector3(0, 1.5f, 0)));
        Assert.False(floor.SameSide(new Vector3(0, 2, 0), new Vector3(0, 0, 0)));
        Assert.Equal(new Vector3(3, 1, 4), floor.ClosestPointOnPlane(new Vector3(3, 7, 4)));
        Assert.Equal(-2f, floor.Flipped().GetDistanceToPoint(new Vector3(0, 3, 0)), 5);

        Assert.True(floor.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out float enter));
        Assert.Equal(4f, enter, 5);
        // A ray that points away and a parallel one both miss. Only the parallel miss is required
        // to set enter to 0.
        Assert.False(floor.Raycast(new Vector3(0, 5, 0), Vector3.UnitY, out enter));
        Assert.False(floor.Raycast(new Vector3(0, 5, 0), Vector3.UnitX, out enter));
        Assert.Equal(0f, enter);

        // Three points facing along (b − a) × (c − a): in the left-handed frame x then z faces down.
        var p = Planes.FromPoints(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        Assert.Equal(-1f, p.Normal.Y, 5);
    }

    [Fact]
    public void Box_against_planes()
    {
        // The inward planes of the box −10..10 on every axis.
        var planes = new[]
        {
            Planes.FromNormalAndPoint(Vector3.UnitX, new Vector3(-10, 0, 0)),
            Planes.FromNormalAndPoint(-Vector3.UnitX, new Vector3(10, 0, 0)),
            Planes.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, -10, 0)),
            Planes.FromNormalAndPoint(-Vector3.UnitY, new Vector3(0, 10, 0)),
            Planes.FromNormalAndPoint(Vector3.UnitZ, new Vector3(0, 0, -10)),
            Planes.FromNormalAndPoint(-Vector3.UnitZ, new Vector3(0, 0, 10)),
        };
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(Vector3.Zero, Vector3.One)));
        // This box spans 9.5 to 11.5 on x and straddles the plane at 10, so it counts as inside.
        // The one centred at 12 starts at 11 and is rejected.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(10.5f, 0, 0), new Vector3(2, 2, 2))));
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(Vector3.Zero, new Vector3(100, 100, 100))));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(12f, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, -30), new Vector3(9, 9, 9))));
        // With no planes nothing can reject the box, so the answer is true.
        Assert.True(GeometryUtility.TestPlanesAABB([], new Bounds(Vector3.Zero, Vector3.One)));
    }

    [Fact]
    public void Bounds_grow_and_keep_their_size_when_stored()
    {
        var b = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        Assert.Equal(Vector3.Zero, b.min);
        b.Encapsulate(new Vector3(4, -1, 0));
        Assert.Equal(new Vector3(0, -1, 0), b.min);
        Assert.Equal(new Vector3(4, 2, 2), b.max);
        // Extents are half the size: the grown box measures 4 by 3 by 2.
        Assert.Equal(new Vector3(2, 1.5f, 1), b.extents);
        b.Encapsulate(new Bounds(new Vector3(0, 0, 10), Vector3.One));
        Assert.Equal(10.5f, b.max.Z);

        // Scene files and copies store the extents along with the centre.
        var names = StoredFields.Of(typeof(Bounds)).Select(f => f.Name).ToArray();
        Assert.Contains("center", names);
        // Exactly two fields may be stored; min and max must be derived, or a third field would
        // end up in the stored form.
        Assert.Equal(2, names.Length);
        // Held as object so that SetValue writes into one boxed struct. A Bounds variable would be
        // boxed anew at each call and the writes would be lost.
        object copy = default(Bounds);
        foreach (var f in StoredFields.Of(typeof(Bounds))) f.SetValue(copy, f.GetValue(b));
        Assert.Equal(b, (Bounds)copy);
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#493027", 0x49, 0x30, 0x27, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        // In the short forms each digit is doubled, so 8 becomes 0x88 = 136, and without alpha
        // digits alpha is 255.
        Assert.True(ColorUtility.TryParseHtmlString(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
        Assert.Equal(r / 255f, c.r, 6);
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#GG8000")]
    [InlineData("#FF800")]
    [InlineData("#")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("# FF800")]
    [InlineData("#+FF800")]
    [InlineData("#FF8000 ")]
    public void Html_colours_refuse_other_text(string? text)
    {
        // Null and malformed text return false instead of throwing, and c is then zero in all
        // channels, alpha included. "# FF800" and "#+FF800" have the right length, so checking
        // length alone would not refuse them.
        Assert.False(ColorUtility.TryParseHtmlString(text, out var c));
        Assert.Equal(new Color(0, 0, 0, 0), c);
    }
}
