namespace Marrowgate.Engine.Audio;

/// <summary>An authored pointer to a sound event by its path ("event:/SFX/UI/Click").</summary>
public readonly record struct EventReference(string Path)
{
    public bool IsNull => string.IsNullOrEmpty(Path);
    public static implicit operator EventReference(string path) => new(path);
    public override string ToString() => Path;
}
