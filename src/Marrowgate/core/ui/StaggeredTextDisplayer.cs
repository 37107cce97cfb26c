using System.Text;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Player;

namespace Marrowgate.UI;

/// <summary>
/// The typewriter prompt box: shows one message at a time, one letter (or one whole rich-text tag) every 0.025 s,
/// queues the others, holds the survivor and hides the currency bar while it shows. A tap fills the text at once;
/// accepting is possible once it is filled and completes the asker's source.
/// </summary>
public sealed class StaggeredTextDisplayer : UICanvasElement
{
    public const float StepSeconds = 0.025f;

    public bool IsActive;
    public Label? bottomText;
    public AudioEmitter? soundEvent;
    public bool instantFill;
    public bool isTextFilled;
    /// <summary>True while the typing routine runs.</summary>
    public bool currentTextFillRoutine;
    public TaskCompletionSource<bool>? currentTask;
    readonly Queue<(string Text, TaskCompletionSource<bool> Source, bool HideCanvas)> textActionQueue = new();

    readonly StringBuilder shown = new();
    int typingVersion;
    PlayerMovementController? blockedMovement;

    /// <summary>The prompts waiting behind the current one.</summary>
    public int QueuedCount => textActionQueue.Count;

    /// <summary>Queues a prompt; the source completes with true when the player accepts it (or when it is cleared).</summary>
    public TaskCompletionSource<bool> EnqueueTextPrompt(string text, bool hideCanvas, bool killLastTask)
    {
        var source = new TaskCompletionSource<bool>();
        if (killLastTask) ClearAll();
        textActionQueue.Enqueue((text, source, hideCanvas));
        TryStartNext();
        return source;
    }

    /// <summary>
    /// Fills the current text (so accept works at once), completes its source and every dropped queued prompt's
    /// source, and empties the queue. The box stays open until accepted; accepting then completes nothing again.
    /// </summary>
    public void ClearAll()
    {
        if (currentTask is not null)
        {
            instantFill = true;
            isTextFilled = true;
            currentTask.TrySetResult(true);
        }
        while (textActionQueue.Count > 0) textActionQueue.Dequeue().Source.TrySetResult(true);
    }

    public void OnAcceptButtonPressed()
    {
        if (!isTextFilled) return;
        typingVersion++;
        currentTextFillRoutine = false;
        IsActive = false;
        instantFill = false;
        isTextFilled = false;
        UICanvasManager.Instance?.CurrencyCanvas?.GameObject.SetActive(true);
        UICanvasManager.Instance?.RevertCanvasHide(null);
        currentTask?.TrySetResult(true);
        blockedMovement?.RemoveMovementBlocker(this);
        blockedMovement = null;
        currentTask = null;
        GameObject.SetActive(false);
        TryStartNext();
    }

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (IsActive && GameInput.GetPointerDown()) instantFill = true;
    }

    void TryStartNext()
    {
        if (currentTask is not null || textActionQueue.Count == 0) return;
        var (text, source, hideCanvas) = textActionQueue.Dequeue();
        Show(text, source, hideCanvas);
    }

    void Show(string text, TaskCompletionSource<bool> source, bool hideCanvas)
    {
        typingVersion++;
        IsActive = true;
        currentTask = source;
        // The box's object shows first, so its waits run; the typing starts in the same frame.
        GameObject.SetActive(true);
        _ = Type(text, typingVersion);
        // Without a survivor (a scene without one) the prompt still shows; only the hold is skipped.
        blockedMovement = PlayerController.Instance?.PlayerMovementController;
        blockedMovement?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.CurrencyCanvas?.GameObject.SetActive(false);
        if (hideCanvas) UICanvasManager.Instance?.HideAllCanvas(this);
    }

    async Task Type(string text, int version)
    {
        currentTextFillRoutine = true;
        instantFill = false;
        isTextFilled = false;
        shown.Clear();
        if (bottomText is not null) bottomText.Text = "";
        var i = 0;
        while (true)
        {
            if (version != typingVersion) return;
            if (i >= text.Length)
            {
                currentTextFillRoutine = false;
                isTextFilled = true;
                return;
            }
            if (text[i] == '<' && i < text.Length - 1)
            {
                var close = text.IndexOf('>', i);
                var end = close < 0 ? text.Length - 1 : close;
                shown.Append(text, i, end - i + 1);
                i = end + 1;
            }
            else shown.Append(text[i++]);
            soundEvent?.Play();
            if (bottomText is not null) bottomText.Text = shown.ToString();
            if (!instantFill) await Wait.Seconds(StepSeconds, this);
        }
    }
}
