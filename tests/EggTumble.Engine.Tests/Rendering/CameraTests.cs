/*
 * Checks the camera's conversions between screen points and world rays, the choice of Camera.main,
 * and the lookup of an on-screen object by name. MakeCamera sizes the screen, then builds a camera
 * tagged MainCamera in the test's own world. The projection tests send a screen point out as a ray
 * and project a point on it back, or compare positions worked out by hand. Screen points start at
 * the top left with y growing downwards, and z carries the depth in front of the camera.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(TestWorld t, Vector3 position, Vector3 euler, int width = 540, int height = 960, float fov = 60f)
    {
        t.World.System<ScreenSystem>().SetSize(width, height);
        var go = t.Make("Main Camera");
        go.tag = "MainCamera";
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    public static TheoryData<float, float, float> Poses => new()
    {
        { 0f, 0f, 0f },
        { 20f, 0f, 0f },
        { 10f, -35f, 0f },
        { -30f, 120f, 15f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void RayThroughTheCentreFollowsForwardAndProjectsBackToTheCentre(float ex, float ey, float ez)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(1, 2, -5), new Vector3(ex, ey, ez));
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));

        Assert.Equal(cam.transform.position, ray.origin);
        Assert.True(Vector3.Distance(cam.transform.forward, ray.direction) < 1e-5f, $"direction {ray.direction} vs forward {cam.transform.forward}");
        // On the central ray the distance travelled equals the depth along forward, so 7 units out
        // must come back as z = 7.
        var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(270f, back.X, 3);
        Assert.Equal(480f, back.Y, 3);
        Assert.Equal(7f, back.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 0f)]
    [InlineData(0f, 960f)]
    [InlineData(540f, 960f)]
    [InlineData(123f, 701f)]
    public void ScreenPointsRoundTrip(float x, float y)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(t, new Vector3(-2, 4, -9), new Vector3(15, 25, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var back = cam.WorldToScreenPoint(ray.GetPoint(12.5f));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        // Off the centre the depth is shorter than the 12.5 units travelled along the slanted ray,
        // so only its sign is checked.
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void RightIsRightUpIsUpAndTheTopEdgeSitsAtHalfTheFieldOfView()
    {
        using var t = new TestWorld();
        // A 90° vertical view reaches as far up as the depth, since tan 45° = 1: at depth 10 the
        // half height is 10 and, at aspect 400 / 800, the half width is 5.
        var cam = MakeCamera(t, Vector3.Zero, Vector3.Zero, 400, 800, 90f);
        cam.minimumAspect = 0f; // the authored field of view as it is, on this 1:2 screen too

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 200f && right.Y == 400f, $"{right}");
        Assert.True(above.Y < 400f && above.X == 200f, $"{above}");
        // 45° up at a 90° vertical field of view is the top edge of the screen.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 3);
        // The horizontal extent follows the aspect: at 400 × 800, half the height's reach.
        Assert.Equal(400f, cam.WorldToScreenPoint(new Vector3(5, 0, 10)).X, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0f);
    }

    [Fact]
    public void MainIsTheFirstActiveEnabledCameraTaggedMainCamera()
    {
        using var t = new TestWorld();
        var untagged = t.Make("Other").AddComponent<Camera>();
        var disabled = MakeCamera(t, Vector3.Zero, Vector3.Zero);
        disabled.enabled = false;
        // One camera lacks the tag and the other is disabled, so neither qualifies, although both
        // objects are active.
        Assert.Null(Camera.main);

        var second = t.Make("Second");
        second.tag = "MainCamera";
        var cam = second.AddComponent<Camera>();
        Assert.Same(cam, Camera.main);
        second.SetActive(false);
        Assert.Null(Camera.main);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void ScriptedTapObjectFindsTheFirstActiveRenderedObjectOnScreen()
    {
        using var t = new TestWorld();
        MakeCamera(t, new Vector3(0, 0, -10), Vector3.Zero);
        var hidden = t.Make("Block");
        hidden.transform.position = new Vector3(-3, 0, 0);
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        t.Make("Block").transform.position = new Vector3(5, 5, 0); // no renderer
        var shown = t.Make("Block");
        shown.transform.position = new Vector3(2, 1, 0);
        shown.AddComponent<MeshRenderer>();
        t.Make("Behind").AddComponent<MeshRenderer>().transform.position = new Vector3(0, 0, -20);

        var input = t.World.System<InputSystem>();
        // Three objects are named Block: the first is inactive and the second has no renderer, so
        // the lookup must pass over both and give the third's position.
        var at = input.Locate("Block");
        var expected = Camera.main!.WorldToScreenPoint(shown.transform.position);
        Assert.NotNull(at);
        Assert.Equal(expected.X, at!.Value.X, 3);
        Assert.Equal(expected.Y, at.Value.Y, 3);
        // The object at z = -20 is active and rendered but lies behind the camera at z = -10; a
        // name that matches no object gives null as well.
        Assert.Null(input.Locate("Behind"));
        Assert.Null(input.Locate("Nobody"));
    }
}
