/*
 * Gathers scripted input in flags that Read turns into one snapshot, so a Press and Release made
 * before the same Read report down and up together, with held already false.
 */
using System.Numerics;

namespace Marrowgate.Engine.Input;

/// <summary>Scripted input for headless runs: press, move and release the pointer and press back between frames.</summary>
public sealed class FakeInputSource : IInputSource
{
    bool down, up, held, back;

    public FakeInputSource(Vector2? screenSize = null) => ScreenSize = screenSize ?? new Vector2(1080f, 1920f);

    public Vector2 Position { get; set; }
    public Vector2 ScreenSize { get; set; }

    public void Press(Vector2 position)
    {
        Position = position;
        down = true;
        held = true;
    }

    public void MoveTo(Vector2 position) => Position = position;

    public void Release()
    {
        if (!held && !down) return;
        up = true;
        held = false;
    }

    public void Release(Vector2 position)
    {
        Position = position;
        Release();
    }

    public void PressBack() => back = true;

    public InputSnapshot Read()
    {
        var snapshot = new InputSnapshot(Position, down, held, up, back, ScreenSize);
        // Down, up and back last for one snapshot, while held stays until Release: a press kept
        // for two reads gives down and held, then held alone.
        down = up = back = false;
        return snapshot;
    }
}
