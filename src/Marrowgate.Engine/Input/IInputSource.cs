namespace Marrowgate.Engine.Input;

/// <summary>Feeds the engine its input: the desktop window in the game, <see cref="FakeInputSource"/> in tests.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame.</summary>
    InputSnapshot Read();
}
