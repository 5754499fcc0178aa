/*
 * Tests the occlusion check that tells whether a thing is wholly covered by solid boxes as seen
 * from the camera. Each scene is set up by Seen, which calls Begin with the camera, then AddSolid
 * for each solid, after which Hides can be asked about a centre and a radius. Fixed scenes pin
 * down the edge cases, and IsBox and IsOpaque are tried on their own. A random test then compares
 * each "hidden" answer with rays traced independently by Enters.
 */
using System;
using System.Linq;
using System.Numerics;
using System.Threading;
using CsCheck;
using Hatchet.Desktop.Render;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Game.Tests.Desktop.Render;

public class OcclusionTests
{
    /// <summary>
    /// Shared by the projection in Seen and by the ray test, which ignores a box met nearer than
    /// this because the camera would clip it away.
    /// </summary>
    private const float Near = 0.1f;
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>A camera as the game's: OpenGL depth, row vectors, looking from <paramref name="eye"/> at <paramref name="target"/>.</summary>
    private static Occlusion Seen(Vector3 eye, Vector3 target, params (Mesh mesh, Matrix4x4 world)[] solids) => Seen(eye, target, out _, solids);

    /// <summary>
    /// Also hands out the matrix, so that a test can project its own points exactly as the
    /// occlusion does.
    /// </summary>
    private static Occlusion Seen(Vector3 eye, Vector3 target, out Matrix4x4 worldToClip, params (Mesh mesh, Matrix4x4 world)[] solids)
    {
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        var aspect = (float)Width / Height;
        // Half the vertical field of view is 30 degrees, so f is about 1.73. The horizontal scale
        // is divided by the aspect of 0.5625, which makes the view narrower than it is high.
        var f = 1f / MathF.Tan(MathF.PI / 6f);
        const float far = 500f;
        // Depth runs from -1 at Near to 1 at far. The -1 in the last column makes clip W the
        // distance along the view, positive only in front of the eye.
        var projection = new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + Near) / (Near - far), -1f,
            0f, 0f, 2f * far * Near / (Near - far), 0f);
        var occlusion = new Occlusion();
        worldToClip = view * projection;
        // The near plane's corners lie farther from the eye than its middle: 0.1 ahead, with half
        // sides of about 0.058 and 0.032, they are 0.12 away. The 0.15 passed here reaches past
        // them.
        occlusion.Begin(worldToClip, eye, Near * 1.5f, Width, Height);
        foreach (var (mesh, world) in solids) occlusion.AddSolid(mesh, world);
        return occlusion;
    }

    private static (Mesh, Matrix4x4) Box(Vector3 centre, Vector3 size) => (Mesh.Box(size), Matrix4x4.CreateTranslation(centre));

    // A wall 4 m wide and 3 m high, 10 m ahead, its foot at the eye's feet.
    private static readonly (Mesh, Matrix4x4) Wall = Box(new Vector3(0f, 1.5f, 10f), new Vector3(4f, 3f, 0.5f));
    private static readonly Vector3 Eye = new(0f, 1.6f, 0f);
    /// <summary>
    /// Level with the eye, so the view runs straight along +Z and the distances below can be read
    /// off as Z.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 1.6f, 20f);

    /// <summary>
    /// The wall spans z 9.75 to 10.25 and is 3 m high. Seen from 1.6 m, its cover reaches a height
    /// of about 4.4 m at z 19.2, so a thing topping out at 2.3 is hidden and one reaching 5.3 is
    /// not. Inside the wall, a radius of 0.2 stays within the 0.25 half depth, while 0.4 sticks
    /// out.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Things => new()
    {
        { "wholly behind the wall", new Vector3(0f, 1.5f, 20f), 0.8f, true },
        { "its head above the wall", new Vector3(0f, 4.5f, 20f), 0.8f, false },
        { "beside the wall", new Vector3(6f, 1.5f, 20f), 0.8f, false },
        { "in front of the wall", new Vector3(0f, 1.5f, 5f), 0.5f, false },
        { "inside the wall", new Vector3(0f, 1.5f, 10f), 0.2f, true },
        { "poking out of the wall's face", new Vector3(0f, 1.5f, 10f), 0.4f, false },
        { "behind the camera", new Vector3(0f, 1.5f, -5f), 0.5f, false },
        { "reaching past the camera", new Vector3(0f, 1.6f, 8f), 9f, false },
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void A_wall_hides_only_what_lies_wholly_behind_it(string what, Vector3 centre, float radius, bool hidden)
    {
        Assert.True(hidden == Seen(Eye, Ahead, Wall).Hides(centre, radius), what);
    }

    [Fact]
    public void A_wall_standing_on_a_platform_hides_what_stands_behind_the_line_where_they_meet()
    {
        // The wall's face and the platform's are one plane: only joined do they cover the cells along their seam.
        var platform = Box(new Vector3(0f, -4f, 14f), new Vector3(12f, 8f, 8f));
        // Both front faces lie at z 10 and meet at y 0. Seen from y 0.1, the thing covers about y
        // -0.10 to 0.24 on that plane, so it straddles the seam and neither box is enough alone.
        var wall = Box(new Vector3(0f, 1f, 10.5f), new Vector3(12f, 2f, 1f));
        var eye = new Vector3(0f, 0.1f, 0f);
        var behind = new Vector3(0f, 0f, 30f);
        Assert.True(Seen(eye, behind, platform, wall).Hides(behind, 0.5f));
        Assert.False(Seen(eye, behind, wall).Hides(behind, 0.5f));
        Assert.False(Seen(eye, behind, platform).Hides(behind, 0.5f));
    }

    [Fact]
    public void Nothing_is_hidden_while_the_near_plane_reaches_into_a_solid()
    {
        // Its batch may have left out faces that the solid covers, and the camera could see those gaps.
        var around = (Mesh.Sphere(1f), Matrix4x4.CreateTranslation(Eye + new Vector3(0f, 0f, 1.05f)));
        // The wall alone hides this spot, as the first of the Things shows, so a false answer here
        // comes from the solid at the camera.
        var behind = new Vector3(0f, 1.5f, 20f);
        Assert.False(Seen(Eye, Ahead, Wall, around).Hides(behind, 0.8f));
        // The eye is 0.05 m from the wall's face, nearer than the near plane's 0.1 m.
        Assert.False(Seen(new Vector3(0f, 1.6f, 9.7f), Ahead, Wall).Hides(behind, 0.8f));
    }

    [Fact]
    public void Only_a_mesh_that_fills_its_bounds_as_a_box_covers_anything()
    {
        var behind = new Vector3(0f, 1.5f, 20f);
        var ball = (Mesh.Sphere(2f), Matrix4x4.CreateTranslation(0f, 1.5f, 10f));
        Assert.False(Seen(Eye, Ahead, ball).Hides(behind, 0.8f));

        Assert.True(Occlusion.IsBox(Mesh.Box(1f, 2f, 3f)));
        // The two unit boxes exactly fill bounds of 2 x 1 x 1, yet the joined mesh is not accepted
        // as a box.
        Assert.False(Occlusion.IsBox(Mesh.Combine(new[] { (Mesh.Box(1f, 1f, 1f), Matrix4x4.Identity), (Mesh.Box(1f, 1f, 1f), Matrix4x4.CreateTranslation(1f, 0f, 0f)) })));
        var open = Mesh.Box(1f, 1f, 1f);
        var box = Mesh.Box(1f, 1f, 1f);
        // Thirty indices are ten of the box's twelve triangles, so the surface is left open while
        // the vertices and bounds stay the same.
        open.SetData(box.vertices.ToArray(), box.triangles.Take(30).ToArray(), box.normals.ToArray(), box.uv.ToArray());
        Assert.False(Occlusion.IsBox(open));
        // Two triangles over the same half of a side, the other half open: twelve triangles still.
        var doubled = box.triangles.ToArray();
        // Copies the first triangle's three indices over the second's. A count of triangles alone
        // would not notice.
        Array.Copy(doubled, 0, doubled, 3, 3);
        var halves = Mesh.Box(1f, 1f, 1f);
        halves.SetData(box.vertices.ToArray(), doubled, box.normals.ToArray(), box.uv.ToArray());
        Assert.False(Occlusion.IsBox(halves));
        // A box remade as another shape is seen afresh.
        var remade = Mesh.Box(1f, 1f, 1f);
        // Asked before the change on purpose: an answer remembered for this mesh would then be out
        // of date when it is asked again.
        Assert.True(Occlusion.IsBox(remade));
        var sphere = Mesh.Sphere(0.5f);
        remade.SetData(sphere.vertices.ToArray(), sphere.triangles.ToArray(), sphere.normals.ToArray(), sphere.uv.ToArray());
        Assert.False(Occlusion.IsBox(remade));
    }

    [Fact]
    public void A_wall_that_lets_any_pixel_through_hides_nothing()
    {
        var behind = new Vector3(0f, 1.5f, 20f);
        var (mesh, world) = Wall;
        // Begins the view without solids, so that the wall can be added by hand as one that is not
        // opaque.
        var occlusion = Seen(Eye, Ahead);
        occlusion.AddSolid(mesh, world, opaque: false);
        Assert.False(occlusion.Hides(behind, 0.8f));

        var texture = new Texture(4, 4);
        texture.Fill(Color.white);
        // The same texture is asked about before and after one pixel changes, so an answer kept
        // from the first call would show up as a failure.
        Assert.True(Occlusion.IsOpaque(texture));
        // One texel a step short of opaque is blended with what lies behind it.
        texture.SetPixel(2, 1, new Color32(255, 255, 255, 254));
        Assert.False(Occlusion.IsOpaque(texture));
    }

    /// <summary>Where the segment from <paramref name="from"/> to <paramref name="to"/> first enters the box, as a share of its length, or null.</summary>
    private static float? Enters(Vector3 from, Vector3 to, Vector3 centre, Vector3 size, Quaternion turn)
    {
        // Turns the segment into the box's own frame, where the box is centred on zero with its
        // sides along the axes. What is left is to cut the segment by three pairs of planes.
        var inverse = Quaternion.Inverse(turn);
        var a = Vector3.Transform(from - centre, inverse);
        var d = Vector3.Transform(to - centre, inverse) - a;
        var h = size * 0.5f;
        float low = 0f, high = 1f;
        // Each axis narrows the share of the segment that lies between its two planes. From z 0 to
        // z 20, a box 0.5 deep at z 10 gives 0.4875 to 0.5125, so the segment enters at 0.4875. If
        // the ranges of the axes do not overlap, the box is missed.
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var e = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // A segment parallel to these planes would divide by almost zero. It either misses the
            // box altogether or is not limited by this axis.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > e) return null;
                continue;
            }
            var t0 = (-e - o) / v;
            var t1 = (e - o) / v;
            low = MathF.Max(low, MathF.Min(t0, t1));
            high = MathF.Min(high, MathF.Max(t0, t1));
            if (low > high) return null;
        }
        // A segment that starts inside the box gives 0.
        return low;
    }

    private static readonly Gen<Vector3> Spot = Gen.Select(Gen.Float[-8f, 8f], Gen.Float[-1f, 4f], Gen.Float[4f, 30f], (x, y, z) => new Vector3(x, y, z));

    /// <summary>
    /// Boxes turned about the vertical only, by up to 0.8 radians or about 46 degrees either way.
    /// </summary>
    private static readonly Gen<(Vector3 centre, Vector3 size, Quaternion turn)> Solid =
        Gen.Select(Spot, Gen.Float[0.2f, 10f], Gen.Float[0.2f, 6f], Gen.Float[0.2f, 3f], Gen.Float[-0.8f, 0.8f],
            (c, w, h, d, yaw) => (c, new Vector3(w, h, d), Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f)));

    // Blocks on a half-metre grid, as a level is built: they touch and share faces, which are joined.
    private static readonly Gen<(Vector3 centre, Vector3 size, Quaternion turn)> Block =
        Gen.Select(Gen.Int[-8, 8], Gen.Int[-2, 4], Gen.Int[8, 40], Gen.Int[1, 12], Gen.Int[1, 8], Gen.Int[1, 4],
            (x, y, z, w, h, d) => (new Vector3(x * 0.5f + w * 0.25f, y * 0.5f + h * 0.25f, z * 0.5f + d * 0.25f), new Vector3(w * 0.5f, h * 0.5f, d * 0.5f), Quaternion.Identity));

    [Fact]
    public void Whatever_is_hidden_lies_behind_a_box_along_every_line_of_sight()
    {
        // Counted because cases that are not hidden pass at once, and a check that never hid
        // anything would otherwise satisfy the property.
        var hiddenCases = 0;
        Gen.Select(Gen.OneOf(Solid.Array[1, 4], Block.Array[2, 12]), Spot, Gen.Float[0.05f, 1.5f], Gen.Float[-3f, 3f]).Sample((solids, centre, radius, look) =>
        {
            var target = new Vector3(look, 1.6f, 20f);
            var occlusion = Seen(Eye, target, out var worldToClip, solids.Select(s => (Mesh.Box(s.size), Matrix4x4.CreateFromQuaternion(s.turn) * Matrix4x4.CreateTranslation(s.centre))).ToArray());
            // Only a "hidden" answer is put to the test. Missing a thing that is in fact covered
            // costs drawing time, while hiding a visible one would be a wrong picture.
            if (!occlusion.Hides(centre, radius)) return true;
            // CsCheck runs samples on several threads, so a plain increment could lose counts.
            Interlocked.Increment(ref hiddenCases);
            // Every point of the thing on screen, seen from the eye, is met first by some box, farther off than the near plane.
            var viewAxis = Vector3.Normalize(target - Eye);
            // The fixed seed gives a case the same points each time it runs, so a failure can be
            // repeated.
            var random = new Random(1);
            for (var i = 0; i < 200; i++)
            {
                // The points come from the whole cube of half side radius, corners included, which
                // is more than the sphere.
                var point = centre + radius * new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
                var clip = Vector4.Transform(new Vector4(point, 1f), worldToClip);
                // A point behind the eye or outside the sides of the screen cannot be seen, so
                // nothing has to cover it.
                if (clip.W <= 0f || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W) continue;
                var met = false;
                foreach (var (c, size, turn) in solids)
                {
                    // A box first met at the point itself, at share 1, does not stand in front of
                    // it.
                    if (Enters(Eye, point, c, size, turn) is not { } t || t >= 1f) continue;
                    // The depth of the entry point along the view axis. An eye inside a box gives
                    // t 0 and depth 0, which does not count as cover.
                    met |= Vector3.Dot(Eye + (point - Eye) * t - Eye, viewAxis) > Near;
                }
                if (!met) return false;
            }
            return true;
        }, iter: 4000);
        // The property means something only if many cases are hidden.
        Assert.True(hiddenCases > 100, $"only {hiddenCases} cases hidden");
    }
}
