using System.Diagnostics;
using System.Numerics;
using Kestrune.Desktop.Diagnostics;
using Raylib_cs;

namespace Kestrune.Bench.Render;

/// <summary>
/// The least that drawing the game's triangles can cost here: the same number of triangles, uploaded once as one
/// static mesh and drawn in one call a frame, in a window of the same size.
/// </summary>
internal static class DrawFloor
{
    public sealed record Result(FrameSamples Cpu, FrameSamples Frames);

    public static Result Measure(int width, int height, int triangles, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Kestrune bench: draw floor");
        Raylib.SetTargetFPS(0);
        // A square grid of quads, two triangles each, lying in front of the camera.
        var side = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(Math.Max(2, triangles) / 2.0)));
        var mesh = Raylib.GenMeshPlane(200f, 200f, side, side);
        var model = Raylib.LoadModelFromMesh(mesh);
        var camera = new Camera3D(new Vector3(0f, 60f, 120f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var cpu = new FrameSamples(frames);
        var wall = new FrameSamples(frames);
        const int Settle = 30;
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames + Settle; i++)
        {
            var start = ThreadCpuClock.Nanoseconds();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawModel(model, Vector3.Zero, 1f, Color.Gray);
            Raylib.EndMode3D();
            var end = ThreadCpuClock.Nanoseconds();
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= Settle)
            {
                cpu.Add(ThreadCpuClock.Milliseconds(start, end));
                wall.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }
            last = now;
        }
        Raylib.UnloadModel(model);
        Raylib.CloseWindow();
        return new Result(cpu, wall);
    }
}
