namespace CanopyDash.Engine.Audio.Synthesis;

public enum InstrumentKind
{
    /// <summary>Struck wooden bar: warm fundamental, quick bright overtones.</summary>
    Marimba,
    /// <summary>Thumb piano: long ring with an inharmonic ping.</summary>
    Kalimba,
    /// <summary>Plucked string (Karplus–Strong).</summary>
    Pluck,
    /// <summary>Filtered saw with a sub sine.</summary>
    Bass,
    /// <summary>Three detuned saws, soft attack, low-passed.</summary>
    Pad,
    /// <summary>Breathy sine lead with delayed vibrato: a wooden flute.</summary>
    Flute,
    Kick,
    Snare,
    HiHat,
    Shaker,
    Bongo,
    Conga,
}
