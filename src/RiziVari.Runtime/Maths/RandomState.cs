namespace RiziVari.Runtime.Maths;

/// <summary>A saved position of <see cref="GameRandom"/>'s sequence; set it back to replay the same draws.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
