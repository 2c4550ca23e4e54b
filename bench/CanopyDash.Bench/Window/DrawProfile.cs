using CanopyDash.Engine;
using CanopyDash.Engine.Raylib;
using CanopyDash.Engine.Rendering;

namespace CanopyDash.Bench.Window;

/// <summary>
/// Where the pixels and the main thread's time of a steady frame go ("--profile"): a number of frames
/// drawn through a <see cref="ProfilingDevice"/>, then per mesh (merged pieces, instanced runs) and for
/// the interface the fragments shaded and the share of them that passed the depth test, the triangles,
/// and the milliseconds spent in the draw calls; the total fragments over the window's pixels is the
/// frame's overdraw. The host's pipeline stays detached afterwards: run it last.
/// </summary>
public static class DrawProfile
{
    private const int Frames = 120;

    public static void Print(WindowHost host, EngineContext context)
    {
        if (!GlQueries.Available)
        {
            Console.WriteLine("(raylib does not export the GL query functions here: no draw profile)");
            return;
        }
        host.Pipeline!.Dispose();
        var device = new ProfilingDevice(host.Device!);
        var pipeline = new RenderPipeline(context, device);
        try
        {
            for (int i = 0; i < Frames; i++) context.Frame(1f / 60f);
        }
        finally { pipeline.Dispose(); }

        double frames = device.Frames, pixels = (double)device.Width * device.Height;
        var rows = device.Buckets.OrderByDescending(b => b.Value.Fragments).ToList();
        long fragments = rows.Sum(r => r.Value.Fragments);
        Console.WriteLine();
        Console.WriteLine($"Draw profile over {device.Frames} frames ({device.Width}x{device.Height}, {pixels:0} pixels), per frame:");
        Console.WriteLine($"  {"what",-44} {"draws",6} {"inst.",6} {"fragments",10} {"% of px",8} {"passed",7} {"tris in",8} {"ms main",8}");
        foreach (var (label, b) in rows.Take(24))
            Console.WriteLine($"  {label,-44} {b.Draws / frames,6:0.0} {b.Instances / frames,6:0.0} {b.Fragments / frames,10:0} {100.0 * b.Fragments / frames / pixels,7:0.0}% " +
                $"{(b.Fragments > 0 ? 100.0 * b.Samples / b.Fragments : 0),6:0}% {b.Triangles / frames,8:0} {b.Milliseconds / frames,8:0.000}");
        Console.WriteLine("  the world's draws by distance to their nearest part (and the five kinds with the most triangles in each):");
        float from = 0f;
        for (int i = 0; i < device.Bands.Length; i++)
        {
            var b = device.Bands[i];
            string band = float.IsPositiveInfinity(ProfilingDevice.BandEnds[i]) ? $"{from:0} and beyond" : $"{from:0}-{ProfilingDevice.BandEnds[i]:0}";
            from = ProfilingDevice.BandEnds[i];
            Console.WriteLine($"  {band,-44} {b.Draws / frames,6:0.0} {"",6} {b.Fragments / frames,10:0} {100.0 * b.Fragments / frames / pixels,7:0.0}% " +
                $"{(b.Fragments > 0 ? 100.0 * b.Samples / b.Fragments : 0),6:0}% {b.Triangles / frames,8:0}");
            foreach (var ((_, label), k) in device.BandKinds.Where(k => k.Key.Band == i).OrderByDescending(k => k.Value.Triangles).Take(5))
                Console.WriteLine($"    {label,-42} {k.Draws / frames,6:0.0} {"",6} {k.Fragments / frames,10:0} {100.0 * k.Fragments / frames / pixels,7:0.0}% " +
                    $"{(k.Fragments > 0 ? 100.0 * k.Samples / k.Fragments : 0),6:0}% {k.Triangles / frames,8:0}");
        }
        Console.WriteLine($"  all: {fragments / frames:0} fragments shaded = {fragments / frames / pixels:0.00} per pixel, " +
            $"{rows.Sum(r => r.Value.Samples) / frames:0} passed depth; {rows.Sum(r => r.Value.Triangles) / frames:0} triangles in, " +
            $"{rows.Sum(r => r.Value.Milliseconds) / frames:0.00} ms in draw calls");
    }
}
