namespace Marrowgate.Engine.Prefs;

/// <summary>What a path names, with links followed: only a regular file is ever opened as a save.</summary>
internal enum SavePathKind { Missing, RegularFile, Folder, Other }
