namespace Marrowgate.Engine.Routines;

/// <summary>Called back by <see cref="Wait.Realtime(float, IRealtimeCallback, int, object?)"/> with the token it was started with.</summary>
public interface IRealtimeCallback
{
    void RealtimeReached(int token);
}
