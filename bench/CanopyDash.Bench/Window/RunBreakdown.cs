using CanopyDash.Engine;
using CanopyDash.Engine.Raylib;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Bench.Window;

/// <summary>
/// Where a frame of the active scene goes ("--breakdown"): the meshes with the most triangles, then the
/// frame's cost with the 3D world alone, the interface alone, and the simulation alone with a bare frame,
/// each uncapped and as process CPU at the 60 fps cap.
/// The pipeline stays detached afterwards: run it last.
/// </summary>
public static class RunBreakdown
{
    private const double WarmUp = 0.5, Seconds = 2.0;

    public static void Print(WindowHost host, EngineContext context, Func<double, double, double> median, Func<int, double, (double Fps, double Cores)> atCap, Func<double> lastCapRaster)
    {
        var scene = context.Scenes.Active!;
        var renderers = new List<MeshRenderer>();
        foreach (var r in scene.Registry<MeshRenderer>()) renderers.Add(r);
        Console.WriteLine();
        Console.WriteLine("Meshes of the scene by triangles (renderers, triangles):");
        foreach (var g in renderers.Where(r => r.Mesh != null).GroupBy(r => r.Mesh!.Name)
                     .Select(g => (Name: g.Key, Count: g.Count(), Triangles: g.Sum(r => (long)r.Mesh!.TriangleCount)))
                     .OrderByDescending(g => g.Triangles).Take(12))
            Console.WriteLine($"  {g.Name,-40} {g.Count,5} {g.Triangles,8}");

        var overlays = new List<Behaviour>();
        foreach (var o in scene.Registry<IOverlayDrawer>()) if (o is Behaviour b) overlays.Add(b);
        void Line(string what) => Console.WriteLine($"  {what,-46} {median(WarmUp, Seconds),6:0.00} ms {atCap(60, Seconds).Cores,6:0.00}");

        // The interface's share at the cap, on and off in turns (the run goes on meanwhile, so single spells drift).
        var with = new List<string>();
        var without = new List<string>();
        string Spell() => $"{atCap(60, Seconds).Cores:0.00} ({lastCapRaster():0.00})";
        for (int i = 0; i < 3; i++)
        {
            with.Add(Spell());
            SetAll(overlays, false);
            without.Add(Spell());
            SetAll(overlays, true);
        }
        Console.WriteLine($"CPU at the 60 fps cap (of it llvmpipe's threads) with the interface, in turns: {string.Join(", ", with)}; without it: {string.Join(", ", without)}");

        Console.WriteLine($"Frame cost:{"",-47} uncapped, CPU at the 60 fps cap");
        Line("all");
        SetAll(overlays, false);
        Line("3D world only");
        SetAll(renderers, false);
        SetAll(overlays, true);
        Line("interface only (pieces laid meanwhile still draw)");

        // Without the pipeline the host only clears and swaps.
        host.Pipeline!.Dispose();
        Line("simulation and a bare frame");
        SetAll(renderers, true);
    }

    private static void SetAll<T>(List<T> behaviours, bool enabled) where T : Behaviour
    {
        foreach (var b in behaviours) b.Enabled = enabled;
    }
}
