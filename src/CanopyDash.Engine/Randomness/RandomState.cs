namespace CanopyDash.Engine.Randomness;

/// <summary>The four words of the random source's state.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
