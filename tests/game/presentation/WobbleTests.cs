/*
 * Checks that Wobble rolls the camera by the distance it has travelled and not by time. The camera
 * hangs under a rig; Travel moves the rig and runs one frame, and Roll reads the resulting local
 * angle. The expected roll is the sine of the distance travelled while on, in radians, times 10
 * degrees. xUnit makes a new instance for each test, so each one starts with a fresh engine and no
 * distance counted.
 */
using System.IO;
using System.Numerics;
using Hatchet.Game.Presentation;
using Hatchet.Platform;
using Hatchet.Platform.Core;
using Hatchet.Platform.Services;
using Xunit;

namespace Hatchet.Game.Tests.Presentation;

public class WobbleTests
{
    /// <summary>
    /// A random directory name keeps the data of one test apart from that of another.
    /// </summary>
    private readonly Engine engine = new(EngineServices.Recording(Path.Combine(Path.GetTempPath(), "hatchet-tests", Path.GetRandomFileName())));
    private readonly SceneObject rig;
    private readonly SceneObject camera;
    private readonly Wobble wobble;

    public WobbleTests()
    {
        rig = engine.scene.Create("Rig");
        camera = engine.scene.Create("Camera", rig);
        wobble = camera.Add<Wobble>();
        // Runs one frame at the start position, so the first Travel is measured from a standing
        // rig.
        engine.Frame(0.02f);
    }

    private float Roll => Signed(camera.transform.localEulerAngles.Z);

    /// <summary>
    /// Brings an angle read as 0 to 360 into the range of the sine: 350 becomes -10, while 180
    /// stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Moves the rig along x and runs one frame.</summary>
    private void Travel(float units)
    {
        // Moves the parent, so the camera's world position changes while its local position does
        // not.
        rig.transform.position += new Vector3(units, 0, 0);
        engine.Frame(0.02f);
    }

    [Fact]
    public void The_roll_follows_the_distance_travelled_and_holds_while_standing_whatever_the_time_scale()
    {
        var travelled = 0f;
        // The distance adds up whatever the time scale: after 0.5 the roll is about 4.79 degrees,
        // and after 0.25 more at time scale 0 it is sin(0.75) * 10, about 6.82. Steps of 0 must
        // leave it alone.
        foreach (var (units, timeScale) in new[] { (0.5f, 1f), (0.25f, 0f), (0f, 1f), (0f, 3f), (1f, 0.5f), (0.3f, 0f) })
        {
            engine.time.timeScale = timeScale;
            travelled += units;
            Travel(units);
            Assert.Equal(System.MathF.Sin(travelled) * 10f, Roll, 3);
        }
        var held = Roll;
        engine.time.timeScale = 1f;
        for (var i = 0; i < 10; i++) Travel(0f);
        Assert.Equal(held, Roll, 4);
    }

    [Fact]
    public void While_off_the_local_rotation_is_held_at_zero_and_travel_is_not_counted()
    {
        wobble.isOn = false;
        for (var i = 0; i < 5; i++)
        {
            // Turns the camera on all three axes, so the check shows the rotation being put back
            // each frame.
            camera.transform.localEulerAngles = new Vector3(5, 6, 7);
            Travel(0.4f);
            Assert.Equal(Quaternion.Identity, camera.transform.localRotation);
        }
        // Back on: the phase continues from the distance travelled while on, which is none.
        wobble.isOn = true;
        Travel(0f);
        Assert.Equal(0f, Roll, 4);
        // Two units were travelled while off. The roll must match a distance of 0.5, not 2.5.
        Travel(0.5f);
        Assert.Equal(System.MathF.Sin(0.5f) * 10f, Roll, 3);
    }

    [Fact]
    public void Turned_on_again_it_continues_the_phase_of_the_last_period()
    {
        // A quarter period travelled while on, then an off period with more travel.
        Travel(1.5708f);
        wobble.isOn = false;
        Travel(3f);
        Assert.Equal(0f, Roll, 4);
        wobble.isOn = true;
        Travel(0f);
        // The quarter period gives the full 10 degrees. Had the 3 units travelled while off been
        // counted, the roll would be about -9.9.
        Assert.Equal(10f, Roll, 3);
    }
}
