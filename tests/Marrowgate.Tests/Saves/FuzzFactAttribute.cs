namespace Marrowgate.Tests.Saves;

/// <summary>
/// A long run left out of the ordinary test run: it runs only when the variable MARROWGATE_FUZZ is set (to the
/// number of variants, or to anything for the default).
/// </summary>
public sealed class FuzzFactAttribute : FactAttribute
{
    public const string Variable = "MARROWGATE_FUZZ";

    public FuzzFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) is null) Skip = $"A fuzz run; set {Variable} to run it.";
    }
}
