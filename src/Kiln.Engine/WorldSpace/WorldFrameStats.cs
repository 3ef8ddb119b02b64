namespace Kiln.Engine.WorldSpace;

/// <summary>Figures of one drawn frame of the world pass, over all cameras.</summary>
public readonly record struct WorldFrameStats(int Cameras, int Renderers, int Drawn, int Quads, int DrawCalls);
