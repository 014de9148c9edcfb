namespace Kora.Engine.Time;

/// <summary>The clock's sample for one frame. Everything that moves reads this, never wall time.</summary>
public readonly record struct FrameTime(double Time, double DeltaTime, long Frame)
{
    public float Delta => (float)DeltaTime;
}
