using Marrowgate.Engine.Logging;

namespace Marrowgate.Utility;

/// <summary>Error lines of a content reading: logged at once, or held back for a reading on a worker thread.</summary>
public static class ContentErrors
{
    public static void Report(List<string>? held, string line)
    {
        if (held is null) Log.Error(line);
        else held.Add(line);
    }
}
