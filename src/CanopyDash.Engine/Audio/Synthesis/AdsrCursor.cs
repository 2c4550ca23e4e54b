/*
 * Yields the envelope level for successive samples, one per call to Next, with the reciprocals
 * worked out once in the constructor. The position lives in the struct, so a copy advances on its
 * own.
 */
namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>An <see cref="Adsr"/> read sample by sample without a division per sample.</summary>
internal struct AdsrCursor
{
    private readonly float dt, attack, invAttack, decay, invDecay, sustain, hold, invRelease, atHold;
    private int n;

    public AdsrCursor(Adsr env, int sampleRate, float hold)
    {
        dt = 1f / sampleRate;
        attack = env.Attack;
        // With no attack the 0 is not used, because a time of 0 or more is not below an attack of
        // 0.
        invAttack = env.Attack > 0f ? 1f / env.Attack : 0f;
        decay = env.Decay;
        invDecay = env.Decay > 0f ? 1f / env.Decay : 0f;
        sustain = env.Sustain;
        this.hold = hold;
        invRelease = env.Release > 0f ? 1f / env.Release : float.PositiveInfinity;
        atHold = env.At(hold - 1e-7f, hold);
        n = 0;
    }

    public float Next()
    {
        // Time comes from the sample index, not a running sum, so rounding errors do not build up.
        float t = n++ * dt;
        if (t < hold)
        {
            if (t < attack) return t * invAttack;
            t -= attack;
            if (t < decay)
            {
                float x = 1f - t * invDecay;
                return sustain + (1f - sustain) * x * x;
            }
            return sustain;
        }
        // Squared fall from the level at release: halfway through, r is 0.5 and a quarter of that
        // level is left.
        float r = 1f - (t - hold) * invRelease;
        return r <= 0f ? 0f : atHold * r * r;
    }
}
