namespace Engine;

/// <summary>One mixed block: the engine frame it was mixed for, where it starts in the output, and how loud it was.</summary>
public readonly record struct AudioBlock(long Frame, long StartFrame, int Frames, float Peak, float Rms);
