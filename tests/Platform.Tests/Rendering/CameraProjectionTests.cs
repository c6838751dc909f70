/*
 * Checks how a camera maps world points to pixels and pixels to rays, and what its frustum, layer
 * cull distances and main-camera lookup answer. Each test makes its own world and gets its cameras
 * from MakeCamera; the screen size is passed with each projection call. Screen points have x
 * growing to the right and y growing downwards from the top edge, while z is the depth along the
 * camera's view, negative behind it.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// Width and height in pixels, then yaw in degrees. The turned cameras expose axis mix-ups that
    /// could cancel out when looking straight along an axis.
    /// </summary>
    public static TheoryData<float, float, float> Screens => new()
    {
        { 1280f, 720f, 0f },
        { 800f, 600f, 0f },
        { 1280f, 720f, 135f },
        { 800f, 600f, -60f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_pixel_goes_to_a_ray_and_back_to_the_same_pixel(float width, float height, float yaw)
    {
        using var world = new World();
        var camera = MakeCamera(world, new Vector3(3f, 2f, -4f), GameMath.Euler(12f, yaw, 0f));
        var size = new Vector2(width, height);
        // A corner, the centre and two uneven points, such as (17, 717) on a 720 pixel high
        // screen, so a swapped or mirrored axis cannot pass.
        foreach (var pixel in new[] { new Vector2(0f, 0f), new Vector2(width * 0.5f, height * 0.5f), new Vector2(width * 0.9f, height * 0.2f), new Vector2(17f, height - 3f) })
        {
            var ray = camera.ScreenPointToRay(pixel, size);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            foreach (var distance in new[] { 1f, 25f, 300f })
            {
                var back = camera.WorldToScreenPoint(ray.GetPoint(distance), size);
                Assert.Equal(pixel.X, back.X, 0.05f);
                Assert.Equal(pixel.Y, back.Y, 0.05f);
                // Depth is measured along the view and not along the ray, so it equals distance
                // times the cosine of the ray's angle off the view axis. Half the distance is a
                // loose bound that holds up to 60° and rules out points behind the camera.
                Assert.True(back.Z > distance * 0.5f, $"depth {back.Z} for {distance} m along the ray");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Right_of_the_camera_is_the_right_half_and_above_is_the_upper_half(float width, float height, float yaw)
    {
        using var world = new World();
        // Yaw only: without pitch or roll the world's up is also the camera's up, so a step to the
        // right keeps its height on screen.
        var camera = MakeCamera(world, new Vector3(-2f, 1.5f, 6f), GameMath.Euler(0f, yaw, 0f));
        var size = new Vector2(width, height);
        var t = camera.Transform;
        var ahead = t.Position + (t.Forward * 10f);

        var centre = camera.WorldToScreenPoint(ahead, size);
        var right = camera.WorldToScreenPoint(ahead + (t.Right * 2f), size);
        var above = camera.WorldToScreenPoint(ahead + (Vector3.UnitY * 2f), size);
        var behind = camera.WorldToScreenPoint(t.Position - (t.Forward * 5f), size);

        Assert.Equal(width / 2f, centre.X, 0.01f);
        Assert.Equal(height / 2f, centre.Y, 0.01f);
        Assert.Equal(10f, centre.Z, 3);
        // The margin of 10 pixels keeps rounding near the centre from passing as a real shift.
        Assert.True(right.X > width / 2f + 10f, $"right of the camera drew at x = {right.X}");
        Assert.Equal(height / 2f, right.Y, 0.01f);
        Assert.True(above.Y < height / 2f - 10f, $"above the camera's view drew at y = {above.Y}");
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void Field_of_view_spans_the_screen_height()
    {
        using var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 90f;
        var size = new Vector2(1000f, 500f);

        // At 90° vertically, a point as far up as it is ahead sits on the top edge.
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0f, 5f, 5f), size).Y, 0.01f);
        // The screen is twice as wide as high, so 5 ahead the view reaches 5 up but 10 sideways,
        // and x = 10 lands on the right edge at 1000.
        Assert.Equal(1000f, camera.WorldToScreenPoint(new Vector3(10f, 0f, 5f), size).X, 0.01f);
    }

    [Fact]
    public void The_frustum_keeps_what_projects_on_screen_and_drops_what_is_off_it()
    {
        using var world = new World();
        var camera = MakeCamera(world, new Vector3(0f, 2f, 0f), GameMath.Euler(0f, 40f, 0f));
        var size = new Vector2(1280f, 720f);
        var frustum = new Frustum(camera.ViewProjection(size));
        var t = camera.Transform;

        Assert.True(frustum.Intersects(t.Position + (t.Forward * 20f), 0.5f));
        Assert.False(frustum.Intersects(t.Position - (t.Forward * 20f), 0.5f));
        Assert.False(frustum.Intersects(t.Position + (t.Forward * 20f) + (t.Right * 40f), 0.5f));
        // Same centre as the line above, but a radius of 30 reaches back over the side of the
        // view, so the sphere counts as visible.
        Assert.True(frustum.Intersects(t.Position + (t.Forward * 20f) + (t.Right * 40f), 30f));
        // The centre lies 5 past the far plane and the radius is 1, which leaves a gap of 4.
        Assert.False(frustum.Intersects(t.Position + (t.Forward * (camera.FarClipPlane + 5f)), 1f));
    }

    [Fact]
    public void Layer_cull_distances_fall_back_to_the_far_plane()
    {
        using var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        camera.FarClipPlane = 400f;
        camera.LayerCullDistances[9] = 60f;
        // Beyond the far plane of 400 on purpose: a layer distance can shorten the view but not
        // extend it, so the answer is 400.
        camera.LayerCullDistances[10] = 900f;

        Assert.Equal(60f, camera.CullDistance(9));
        Assert.Equal(400f, camera.CullDistance(10));
        // Layer 0 was given no distance and so uses the far plane.
        Assert.Equal(400f, camera.CullDistance(0));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_changes_when_it_is_disabled()
    {
        using var world = new World();
        var plain = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        var tagged = MakeCamera(world, Vector3.One, Quaternion.Identity);
        // The untagged camera was made first, so creation order alone would not explain the tagged
        // one being chosen.
        tagged.Entity.Tag = Camera.MainTag;

        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        // With the tagged camera disabled, an enabled camera without the tag takes its place.
        Assert.Same(plain, Camera.Main);
        // Deactivating the entity rules its camera out just as disabling the component does, and
        // with none left the lookup gives null.
        plain.Entity.SetActive(false);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Field of view and clip planes keep their defaults, so a test that relies on exact values
    /// sets them itself.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, Quaternion rotation)
    {
        var entity = world.Scenes.Active.CreateEntity("camera");
        entity.Transform.SetPositionAndRotation(position, rotation);
        return entity.AddComponent<Camera>();
    }
}
