namespace Marrowgate.Engine.Localization;

/// <summary>
/// A language the game ships: its code (the folder name of its string tables, such as "en"), the name shown in
/// the language picker and the font its labels use (null keeps the labels' own font).
/// </summary>
public sealed record Locale(string Code, string Name, string? Font = null)
{
    public override string ToString() => Code;
}
