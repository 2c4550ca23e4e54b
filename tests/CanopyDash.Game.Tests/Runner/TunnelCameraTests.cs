using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>The follow camera through the authored stone tunnel and past a barrier, with the runner, camera and their authored values.</summary>
public class TunnelCameraTests
{
    private const float TunnelZ = 60f;

    private static GameObject Template(TrackObject.ObjectType type)
    {
        var g = new TrackGenerator();
        TrackContent.Author(g);
        return g.trackObjects.Single(t => t.GetComponent<TrackObject>()!.objectType == type);
    }

    public static TheoryData<TrackObject.ObjectType, float, float, bool> Runs()
    {
        var data = new TheoryData<TrackObject.ObjectType, float, float, bool>();
        foreach (var type in new[] { TrackObject.ObjectType.TunnelCenter, TrackObject.ObjectType.TunnelRight, TrackObject.ObjectType.TunnelLeft })
            foreach (float speed in new[] { 20f, 47f })
                foreach (float fps in new[] { 30f, 60f, 144f, 240f })
                    foreach (bool swerve in new[] { false, true })
                        data.Add(type, speed, fps, swerve);
        return data;
    }

    /// <summary>
    /// The runner goes straight through the tunnel's open lane, or swerves into the next lane as soon as
    /// it is out (with the camera still inside, behind the tunnel's wall in that lane).
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Through_a_tunnel_the_camera_stays_out_of_the_stone_and_keeps_the_runner_in_view(TrackObject.ObjectType type, float speed, float fps, bool swerve)
    {
        var f = new RunnerFixture();
        var tunnel = f.Scene.Instantiate(Template(type), new Vector3(0, 0, TunnelZ), Quaternion.Identity);
        f.Runner.speed.start = f.Runner.speed.end = speed;
        int lane = type switch { TrackObject.ObjectType.TunnelRight => 1, TrackObject.ObjectType.TunnelLeft => -1, _ => 0 };
        if (lane != 0) f.Runner.HandleSwipe(lane > 0 ? TouchController.SwipeDirection.Right : TouchController.SwipeDirection.Left);
        int away = lane > 0 ? -1 : 1;
        var camera = f.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var solids = tunnel.GetComponentsInChildren<BoxCollider>(false).Where(c => !c.IsTrigger).ToList();
        var physics = PhysicsWorld.For(f.Scene);
        var hits = new List<RaycastHit>();
        // The stone's visible extent along the road: its mesh, lintel included.
        var parts = tunnel.GetComponentsInChildren<MeshRenderer>(false);
        Assert.NotEmpty(parts);
        var stone = parts.Select(r => Bounds.FromMinMax(r.Transform.TransformPoint(r.Mesh!.BoundsMin), r.Transform.TransformPoint(r.Mesh.BoundsMax)))
            .Aggregate((a, b) => a.Encapsulated(b));
        float tunnelEnd = TunnelZ + TrackObjectTemplates.TunnelLength;
        bool ducked = false;

        int frames = 0;
        bool swerved = false;
        while (f.CameraTransform.Position.Z < tunnelEnd + 15f)
        {
            if (swerve && !swerved && f.PlayerPosition.Z > tunnelEnd + 0.5f)
            {
                f.Runner.HandleSwipe(away > 0 ? TouchController.SwipeDirection.Right : TouchController.SwipeDirection.Left);
                swerved = true;
            }
            f.Frame(1, 1f / fps);
            Assert.True(++frames < 60 * 240, "The runner never came through the tunnel.");
            ducked |= f.Camera.height == f.Camera.duckHeight;
            var cam = f.CameraTransform;
            var eye = cam.Position;
            var runner = f.PlayerPosition + f.Camera.GetCenterOffset();
            string where = $"at {fps} fps and speed {speed}, runner {f.PlayerPosition}, camera {eye}";

            // Neither the camera nor the corners of its near plane are in the stone.
            float halfH = camera.NearClip * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float halfW = halfH * 16f / 9f;
            var centre = eye + cam.Forward * camera.NearClip;
            foreach (var corner in new[] { eye, centre + cam.Up * halfH + cam.Right * halfW, centre + cam.Up * halfH - cam.Right * halfW,
                         centre - cam.Up * halfH + cam.Right * halfW, centre - cam.Up * halfH - cam.Right * halfW })
                Assert.False(solids.Any(s => s.Bounds.Contains(corner)), $"The camera's near plane is in the stone at {corner} {where}.");
            // Over the stone the camera is under its roof, never on top of it.
            if (eye.Z > stone.Min.Z - camera.NearClip && eye.Z < stone.Max.Z + camera.NearClip)
                Assert.True(eye.Y + halfH < TrackObjectTemplates.TunnelHeight, $"Camera in or above the roof {where}.");

            // The runner is inside the view and nothing solid stands between.
            var to = runner - eye;
            var local = new Vector3(Vector3.Dot(to, cam.Right), Vector3.Dot(to, cam.Up), Vector3.Dot(to, cam.Forward));
            Assert.True(local.Z > 0f, $"The runner is behind the camera {where}.");
            float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            Assert.True(MathF.Abs(local.Y) < local.Z * tanHalf * 0.9f && MathF.Abs(local.X) < local.Z * tanHalf * 16f / 9f * 0.9f,
                $"The runner is out of the picture {where}.");
            physics.RaycastAll(eye, to, to.Length(), hits);
            Assert.DoesNotContain(hits, h => solids.Contains(h.Collider));
        }
        Assert.True(ducked, "The runner never met the tunnel's duck place.");
        // Out of the tunnel, the camera is straight behind the runner again.
        Assert.Equal(f.PlayerPosition.X + f.Camera.GetCenterOffset().X, f.CameraTransform.Position.X, 2);
        Assert.Equal(6f * (swerve ? lane + away : lane), f.PlayerPosition.X, 2);
        Assert.Equal(f.Camera.deftHeight, f.Camera.height);
        Assert.True(f.PlayerPosition.Z > tunnelEnd, "The tunnel stopped the runner.");
    }

    /// <summary>
    /// Rolled under a barrier, the runner has the bar right behind it, between it and the camera, which
    /// comes in along its line of sight: it keeps to that line (its pitch to the runner) as it goes back
    /// out, and once the bar is behind its own place it is back there, at any frame rate. It never runs
    /// on low behind the runner.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Past_a_barrier_rolled_under_the_camera_keeps_its_line_to_the_runner_and_goes_back_to_its_place(int fps)
    {
        const float barrierZ = 60f, barrierFar = barrierZ + 0.4f;
        var f = new RunnerFixture();
        f.Scene.Instantiate(Template(TrackObject.ObjectType.BarrierUpDown), new Vector3(0, 0, barrierZ), Quaternion.Identity);
        f.Runner.speed.start = f.Runner.speed.end = 30f;
        var camera = f.Camera;
        float pitch = camera.height / camera.distance;
        bool rolled = false, broughtIn = false;
        float sincePassed = -1f;
        for (int frames = 0; sincePassed < 1f; frames++)
        {
            Assert.True(frames < 60 * fps, "The runner never came past the barrier.");
            if (!rolled && barrierZ - f.PlayerPosition.Z < 10f)
            {
                f.Runner.HandleSwipe(TouchController.SwipeDirection.Down);
                rolled = true;
            }
            f.Frame(1, 1f / fps);
            var runner = f.PlayerPosition + camera.GetCenterOffset();
            var eye = f.CameraTransform.Position;
            float back = runner.Z - eye.Z, up = eye.Y - runner.Y;
            string where = $"at {fps} fps, runner {runner}, camera {eye}";
            broughtIn |= back < camera.distance - 0.5f;
            Assert.True(MathF.Abs(up - back * pitch) < 0.05f, $"The camera is off its line to the runner: {up:0.00} up at {back:0.00} back {where}.");
            if (sincePassed >= 0f) sincePassed += 1f / fps;
            else if (runner.Z - camera.distance > barrierFar) sincePassed = 0f;
        }
        Assert.True(rolled && broughtIn, "The bar never stood between the runner and the camera.");
        Assert.False(f.Runner.isGameOver);
        var c = f.PlayerPosition + camera.GetCenterOffset();
        var at = f.CameraTransform.Position;
        Assert.Equal(camera.distance, c.Z - at.Z, 1);
        Assert.Equal(camera.height, at.Y - c.Y, 1);
    }
}
