/*
 * Drives the prompt box of the real hub screens frame by frame. The constructor builds the screens
 * inside a GameHost and keeps the box and the canvas registry. Tests enqueue prompts, each of
 * which gives back a completion source, then run frames, press accept or tap, and compare the
 * shown text with the tasks that have completed. Enqueueing, pressing and the registry reads go
 * through Invoke or Get, while plain state of the box is read directly between frames.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.UI;

namespace Marrowgate.Tests.Periphery;

/// <summary>The prompt box: its typing steps with whole tags, the queue in turn, the clearing, and the tap that fills.</summary>
[Collection("Game")]
public sealed class PromptBoxTests : IDisposable
{
    const float Frame = 1f / 100f;
    readonly GameHost host = new();
    readonly StaggeredTextDisplayer box;
    readonly UICanvasManager registry;

    public PromptBoxTests()
    {
        (box, registry) = Get(() =>
        {
            var made = Content.HubScreens.Build();
            return (made.GetCanvasOfType<StaggeredTextDisplayer>()!, made);
        });
        host.Run(2, Frame);
    }

    public void Dispose() => host.Dispose();

    T Get<T>(Func<T> read)
    {
        // Invoke takes an action without a result, so the value leaves through this captured
        // local; that works because the delegate has run by the time Invoke returns.
        T value = default!;
        host.Invoke(() => value = read());
        return value;
    }

    /// <summary>Every text the box showed while typing, frame by frame, until it is filled.</summary>
    List<string> TypeOut(string text)
    {
        var seen = new List<string>();
        host.Invoke(() => box.EnqueueTextPrompt(text, false, false));
        // The limit of 500 frames, 5 s, ends the loop if the box never fills; the theory then
        // fails on isTextFilled instead of hanging.
        for (var i = 0; i < 500 && !box.isTextFilled; i++)
        {
            // Sampled before the frame runs, so the first entry is what shows right after
            // enqueueing. A text that stands for several frames is entered once.
            if (seen.Count == 0 || seen[^1] != box.bottomText!.Text) seen.Add(box.bottomText!.Text);
            host.Run(1, Frame);
        }
        // The loop stops before sampling the frame that filled the box, so the last step is added
        // here. It needs at least one earlier sample, as indexing an empty list from the end
        // throws.
        if (seen[^1] != box.bottomText!.Text) seen.Add(box.bottomText.Text);
        return seen;
    }

    /// <summary>
    /// A space is a step of its own, while a tag arrives whole: "ab " is followed by "ab
    /// &lt;b&gt;". An unclosed tag takes the rest of the text in one step, so "hi " goes straight
    /// to "hi &lt;color=red".
    /// </summary>
    public static TheoryData<string, string[]> Texts() => new()
    {
        { "ab <b>cde</b>", ["a", "ab", "ab ", "ab <b>", "ab <b>c", "ab <b>cd", "ab <b>cde", "ab <b>cde</b>"] },
        { "hi <color=red", ["h", "hi", "hi ", "hi <color=red"] },
        { "x<", ["x", "x<"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void EachStepTypesOneLetterOrAWholeTag(string text, string[] steps)
    {
        Assert.Equal(steps, TypeOut(text));
        Assert.True(box.isTextFilled);
    }

    [Fact]
    public void TwoPromptsShowInTurnAndEachCompletesAtItsOwnAccept()
    {
        var (first, second) = Get(() => (box.EnqueueTextPrompt("one", false, false), box.EnqueueTextPrompt("two", false, false)));
        // Pressed before any frame has run, while "one" is still being typed, so it must complete
        // nothing.
        host.Invoke(box.OnAcceptButtonPressed);
        Assert.False(first.Task.IsCompleted);
        host.Run(20, Frame);
        Assert.Equal("one", box.bottomText!.Text);
        Assert.True(box.GameObject.ActiveSelf);
        // The currency canvas is hidden as long as the box is up and returns with the accept that
        // empties the queue.
        Assert.False(Get(() => registry.CurrencyCanvas!.GameObject.ActiveSelf));

        host.Invoke(box.OnAcceptButtonPressed);
        Assert.True(first.Task.IsCompletedSuccessfully);
        Assert.False(second.Task.IsCompleted);
        host.Run(20, Frame);
        Assert.Equal("two", box.bottomText.Text);
        host.Invoke(box.OnAcceptButtonPressed);
        Assert.True(second.Task.IsCompletedSuccessfully);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.True(Get(() => registry.CurrencyCanvas!.GameObject.ActiveSelf));
    }

    [Fact]
    public void ClearingCompletesTheCurrentOnceAndEveryDroppedOneAndTheNextWaitsForTheAccept()
    {
        var (typing, waiting) = Get(() => (box.EnqueueTextPrompt("a long message still typing", false, false), box.EnqueueTextPrompt("dropped", false, false)));
        host.Run(2, Frame);
        // The last argument clears the queue: the prompt being typed and the waiting one both
        // complete now, and the box counts as filled. The new prompt is still held until an
        // accept.
        var next = Get(() => box.EnqueueTextPrompt("next", false, true));
        Assert.True(typing.Task.IsCompletedSuccessfully);
        Assert.True(waiting.Task.IsCompletedSuccessfully);
        Assert.False(next.Task.IsCompleted);
        Assert.True(box.isTextFilled);

        // The accept of the cleared box completes nothing twice (a second completion would throw) and shows the next.
        host.Invoke(box.OnAcceptButtonPressed);
        host.Run(20, Frame);
        Assert.Equal("next", box.bottomText!.Text);
        host.Invoke(box.OnAcceptButtonPressed);
        Assert.True(next.Task.IsCompletedSuccessfully);
        Assert.Equal(0, box.QueuedCount);
    }

    [Fact]
    public void ATapFillsTheTextAtOnceAndOnlyAFilledTextCanBeAccepted()
    {
        var input = new Engine.Input.FakeInputSource(new System.Numerics.Vector2(540f, 960f));
        host.Invoke(() => host.GetSystem<Engine.Input.InputSystem>().Source = input);
        const string text = "a message long enough to type for a while";
        var source = Get(() => box.EnqueueTextPrompt(text, true, false));
        // Three frames leave the text unfinished, so the accept after them is ignored.
        host.Run(3, Frame);
        host.Invoke(box.OnAcceptButtonPressed);
        Assert.False(source.Task.IsCompleted);
        // Six frames run in all up to the check. TypeOut sees no more than one step per frame at
        // this frame length, so typing alone could not have finished the text; the tap did.
        input.Press(new System.Numerics.Vector2(100f, 100f));
        host.Run(2, Frame);
        input.Release();
        host.Run(1, Frame);
        Assert.Equal(text, box.bottomText!.Text);
        host.Invoke(box.OnAcceptButtonPressed);
        Assert.True(source.Task.IsCompletedSuccessfully);
    }
}
