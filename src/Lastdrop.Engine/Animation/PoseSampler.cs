namespace Lastdrop.Engine;

/// <summary>Writes one pose for the clock and parameters in <paramref name="context"/>.</summary>
public delegate void PoseSampler(in PoseContext context, PoseBuffer pose);
