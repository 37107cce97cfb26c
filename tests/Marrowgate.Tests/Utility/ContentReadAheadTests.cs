/*
 * Checks that ContentReadAhead holds back a reading's value, log lines and failure until Take,
 * which hands them over once.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Utility;

[Collection("Game")]
public sealed class ContentReadAheadTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheLinesAReadingHeldAreLoggedOnceWhenTheValueIsTakenAndAFailureIsThrownThen()
    {
        var read = new ContentReadAhead<string>();
        Assert.Null(read.Take());

        read.Start(held =>
        {
            ContentErrors.Report(held, "Enemy definitions x.json: an entry has no ID; it is left out.");
            return "read";
        });
        // Ignored because the first reading has not been taken yet. Once Take has emptied it,
        // Start works again, as the throwing reading below shows.
        read.Start(_ => "a second reading is not started");
        // The held line must stay out of the log until Take.
        Assert.Empty(host.Logs.Errors);
        Assert.Equal("read", read.Take());
        Assert.Equal(["Enemy definitions x.json: an entry has no ID; it is left out."], host.Logs.Errors);
        Assert.Null(read.Take());

        read.Start(_ => throw new UnauthorizedAccessException("no access"));
        Assert.Equal("no access", Assert.Throws<UnauthorizedAccessException>(() => read.Take()).Message);
    }
}
