namespace Marrowgate.SpriteAtlas;

/// <summary>A mapping or icon set the atlas cannot be made from; the message names the entry at fault.</summary>
public sealed class AtlasException(string message) : Exception(message);
