using System.Numerics;

namespace CanopyDash.Game.Replay;

/// <summary>
/// Where the runner was during a run: one sample every <see cref="Stride"/> fixed steps from the run's
/// start, lane and height in millimetres, distance as a float. A ten-minute run is about 120 kB.
/// </summary>
public sealed class GhostTrail
{
    /// <summary>Two steps (0.04 s): a jump or a lane change still reads as a curve between samples.</summary>
    public const int DefaultStride = 2;
    /// <summary>About 87 minutes at the default stride; the trail stops there.</summary>
    public const int MaxSamples = 1 << 17;
    /// <summary>Ten minutes at the default stride, so that a usual run never grows its arrays.</summary>
    private const int InitialCapacity = 15000;
    private const float Millimetres = 1000f;

    private short[] x;
    private short[] y;
    private float[] z;

    public GhostTrail(int stride = DefaultStride, int capacity = InitialCapacity)
    {
        if (stride is < 1 or > GhostFormat.MaxStride) throw new ArgumentOutOfRangeException(nameof(stride));
        Stride = stride;
        x = new short[capacity];
        y = new short[capacity];
        z = new float[capacity];
    }

    public int Stride { get; }
    public int Count { get; private set; }
    /// <summary>The last fixed step the trail covers.</summary>
    public int LastStep => Math.Max(Count - 1, 0) * Stride;

    /// <summary>The distance of the last sample: where the run ended.</summary>
    public float LastZ => Count > 0 ? z[Count - 1] : 0f;

    public void Clear() => Count = 0;

    /// <summary>
    /// Takes the runner's position after fixed step <paramref name="step"/>; only steps on the stride are
    /// kept, and the steps before the first one taken (the run's start) hold that same position.
    /// </summary>
    public void Record(int step, Vector3 position)
    {
        if (step < 0 || step % Stride != 0) return;
        int index = step / Stride;
        while (Count <= index && Count < MaxSamples) Add(Quantise(position.X), Quantise(position.Y), position.Z);
    }

    internal void Add(short sx, short sy, float sz)
    {
        if (Count == x.Length)
        {
            int grown = Math.Min(Math.Max(x.Length * 2, 16), MaxSamples);
            Array.Resize(ref x, grown);
            Array.Resize(ref y, grown);
            Array.Resize(ref z, grown);
        }
        x[Count] = sx;
        y[Count] = sy;
        z[Count] = sz;
        Count++;
    }

    internal (short X, short Y, float Z) Sample(int i) => (x[i], y[i], z[i]);

    /// <summary>The position at a fixed step, between samples in a straight line; false past the trail's end.</summary>
    public bool At(float step, out Vector3 position)
    {
        position = default;
        if (Count == 0 || step < 0f || step > LastStep) return false;
        float at = step / Stride;
        int i = Math.Min((int)at, Count - 1);
        int j = Math.Min(i + 1, Count - 1);
        float t = at - i;
        position = Vector3.Lerp(Position(i), Position(j), t);
        return true;
    }

    private Vector3 Position(int i) => new(x[i] / Millimetres, y[i] / Millimetres, z[i]);

    private static short Quantise(float metres) =>
        (short)Math.Clamp(MathF.Round(metres * Millimetres), short.MinValue, short.MaxValue);
}
