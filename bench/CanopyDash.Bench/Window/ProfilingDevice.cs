using System.Diagnostics;
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Bench.Window;

/// <summary>
/// Passes every call on to the window's device and, per mesh draw and for the interface as a whole,
/// counts with GL queries the fragments shaded, the samples that passed the depth test and the
/// triangles that reached the clipper, and times the call on the main thread (where llvmpipe shades
/// vertices and bins triangles). Figures add up per label over the frames drawn through it.
/// </summary>
internal sealed class ProfilingDevice(IRenderDevice inner) : IRenderDevice
{
    public sealed class Bucket
    {
        public long Draws, Fragments, Samples, Triangles, Instances;
        public double Milliseconds;
    }

    private static readonly uint[] Targets = { GlQueries.FragmentShaderInvocations, GlQueries.SamplesPassed, GlQueries.ClippingInputPrimitives };
    private readonly List<uint> pool = new();
    private readonly List<(Bucket Bucket, int FirstQuery)> pending = new();
    private readonly List<(int Pending, Bucket Band, Bucket Kind)> bandOf = new();
    /// <summary>Upper ends of the distance bands (world units from the camera to a draw's nearest bounds centre).</summary>
    public static readonly float[] BandEnds = { 50f, 100f, 150f, 200f, float.PositiveInfinity };
    private Vector3 eye;
    private int used;
    private bool inInterface, interfaceClockStopped;
    private long interfaceStart;

    public Dictionary<string, Bucket> Buckets { get; } = new();
    /// <summary>The world's draws by distance band (see <see cref="BandEnds"/>).</summary>
    public Bucket[] Bands { get; } = BandEnds.Select(_ => new Bucket()).ToArray();
    /// <summary>The world's draws by distance band and label.</summary>
    public Dictionary<(int Band, string Label), Bucket> BandKinds { get; } = new();
    public int Frames { get; private set; }

    public int Width => inner.Width;
    public int Height => inner.Height;
    public int LastFrameDrawCalls => inner.LastFrameDrawCalls;

    public void BeginFrame(Color clearColor)
    {
        used = 0;
        pending.Clear();
        inner.BeginFrame(clearColor);
    }

    public void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition, RenderSettings lighting, bool clearDepth)
    {
        EndInterface();
        eye = cameraPosition;
        inner.BeginWorld(view, projection, cameraPosition, lighting, clearDepth);
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material)
    {
        var (bucket, start) = Begin(mesh.Name, 1);
        inner.DrawMesh(mesh, world, material);
        End(bucket, start);
        AddToBand(Vector3.Distance(Vector3.Transform(mesh.BoundsCenter, world), eye), mesh.Name);
    }

    public void DrawMeshInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> worlds, Material material)
    {
        var (bucket, start) = Begin(mesh.Name + " (instanced)", worlds.Length);
        inner.DrawMeshInstanced(mesh, worlds, material);
        End(bucket, start);
        float nearest = float.PositiveInfinity;
        foreach (var w in worlds) nearest = MathF.Min(nearest, Vector3.Distance(Vector3.Transform(mesh.BoundsCenter, w), eye));
        AddToBand(nearest, mesh.Name + " (instanced)");
    }

    public void EndWorld() => inner.EndWorld();

    public void DrawRect(float x, float y, float width, float height, Color color, float cornerRadius)
    {
        BeginInterface();
        inner.DrawRect(x, y, width, height, color, cornerRadius);
    }

    public void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        BeginInterface();
        inner.DrawText(text, x, y, size, color);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => inner.MeasureText(text, size);

    public void SetClip(float x, float y, float width, float height) => inner.SetClip(x, y, width, height);

    public void EndFrame()
    {
        // The interface's batch reaches GL inside EndFrame: its queries end after the swap, its time
        // (building the batch) before it, as the swap waits for the raster threads.
        bool open = inInterface;
        if (open) StopInterfaceClock();
        inner.EndFrame();
        if (open) EndInterface();
        var results = new (long Fragments, long Samples, long Triangles)[pending.Count];
        for (int i = 0; i < pending.Count; i++)
        {
            var (bucket, first) = pending[i];
            results[i] = ((long)GlQueries.Result(pool[first]), (long)GlQueries.Result(pool[first + 1]), (long)GlQueries.Result(pool[first + 2]));
            Add(bucket, results[i]);
        }
        foreach (var (index, band, kind) in bandOf)
        {
            band.Draws++;
            Add(band, results[index]);
            kind.Draws++;
            Add(kind, results[index]);
        }
        bandOf.Clear();
        Frames++;
    }

    /// <summary>The band gets the draw's figures once its queries are read (the draw's entry is the last pending one).</summary>
    private void AddToBand(float distance, string label)
    {
        int band = Array.FindIndex(BandEnds, end => distance < end);
        if (!BandKinds.TryGetValue((band, label), out var kind)) BandKinds[(band, label)] = kind = new Bucket();
        bandOf.Add((pending.Count - 1, Bands[band], kind));
    }

    private static void Add(Bucket b, (long Fragments, long Samples, long Triangles) r)
    {
        b.Fragments += r.Fragments;
        b.Samples += r.Samples;
        b.Triangles += r.Triangles;
    }

    private void BeginInterface()
    {
        if (inInterface) return;
        inInterface = true;
        interfaceStart = Stopwatch.GetTimestamp();
        StartQueries();
    }

    private Bucket InterfaceBucket => BucketFor("interface (all 2D of a stretch)");

    private void StopInterfaceClock()
    {
        InterfaceBucket.Milliseconds += Stopwatch.GetElapsedTime(interfaceStart).TotalMilliseconds;
        interfaceClockStopped = true;
    }

    private void EndInterface()
    {
        if (!inInterface) return;
        inInterface = false;
        if (!interfaceClockStopped) StopInterfaceClock();
        interfaceClockStopped = false;
        var bucket = InterfaceBucket;
        bucket.Draws++;
        StopQueries(bucket, used - Targets.Length);
    }

    private (Bucket, long) Begin(string label, int instances)
    {
        var bucket = BucketFor(label);
        bucket.Draws++;
        bucket.Instances += instances;
        StartQueries();
        return (bucket, Stopwatch.GetTimestamp());
    }

    private void End(Bucket bucket, long start)
    {
        bucket.Milliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        StopQueries(bucket, used - Targets.Length);
    }

    private void StartQueries()
    {
        foreach (uint target in Targets)
        {
            if (used == pool.Count) pool.Add(GlQueries.Create());
            GlQueries.Begin(target, pool[used++]);
        }
    }

    private void StopQueries(Bucket bucket, int first)
    {
        foreach (uint target in Targets) GlQueries.End(target);
        pending.Add((bucket, first));
    }

    private Bucket BucketFor(string label)
    {
        if (!Buckets.TryGetValue(label, out var bucket)) Buckets[label] = bucket = new Bucket();
        return bucket;
    }
}
