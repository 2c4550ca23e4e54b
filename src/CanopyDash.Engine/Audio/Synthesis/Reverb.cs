namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// A small Schroeder reverb (four damped combs into two allpasses): enough space for jungle ambience
/// and a soft room around the music, at a few operations per sample.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] combTunings = { 1116, 1188, 1277, 1356 };
    private static readonly int[] allpassTunings = { 556, 441 };

    /// <summary>0 is a small room, 1 a large hall.</summary>
    public float RoomSize { get; set; } = 0.6f;
    /// <summary>0 is bright, 1 swallows the high end of the tail.</summary>
    public float Damping { get; set; } = 0.4f;
    /// <summary>Level of the reverberated sound added to the dry sound.</summary>
    public float Wet { get; set; } = 0.25f;
    public float Dry { get; set; } = 1f;

    public void Process(Span<float> samples, int sampleRate) => Run(samples, sampleRate, circular: false);

    /// <summary>Processes a loop so that the tail of its end rings over its start.</summary>
    public void ProcessLoop(Span<float> samples, int sampleRate) => Run(samples, sampleRate, circular: true);

    private void Run(Span<float> samples, int sampleRate, bool circular)
    {
        float scale = sampleRate / 44100f;
        var combs = new float[combTunings.Length][];
        var combPos = new int[combTunings.Length];
        var combStore = new float[combTunings.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(combTunings[c] * scale))];
        var alls = new float[allpassTunings.Length][];
        var allPos = new int[allpassTunings.Length];
        for (int a = 0; a < alls.Length; a++) alls[a] = new float[Math.Max(1, (int)(allpassTunings[a] * scale))];

        float feedback = 0.7f + 0.28f * Math.Clamp(RoomSize, 0f, 1f);
        float damp = Math.Clamp(Damping, 0f, 1f) * 0.4f;
        const float inputGain = 0.03f;

        int passes = circular ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < samples.Length; i++)
            {
                float input = samples[i] * inputGain;
                float sum = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    int p = combPos[c];
                    float o = buf[p];
                    combStore[c] = FastMath.Flush(o * (1f - damp) + combStore[c] * damp);
                    buf[p] = input + combStore[c] * feedback;
                    combPos[c] = p + 1 == buf.Length ? 0 : p + 1;
                    sum += o;
                }
                for (int a = 0; a < alls.Length; a++)
                {
                    var buf = alls[a];
                    int p = allPos[a];
                    float b = buf[p];
                    buf[p] = FastMath.Flush(sum + b * 0.5f);
                    sum = b - sum;
                    allPos[a] = p + 1 == buf.Length ? 0 : p + 1;
                }
                if (write) samples[i] = samples[i] * Dry + sum * Wet;
            }
        }
    }
}
