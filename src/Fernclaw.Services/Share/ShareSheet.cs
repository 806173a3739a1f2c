using System.Numerics;
using Fernclaw.Engine;
using static Fernclaw.Services.Ui.OverlayKit;

namespace Fernclaw.Services.Share;

/// <summary>
/// What a share hands to the system, in the shape the share sheet takes it: an action, a type and
/// named extras. A chooser wraps an intent with the sheet's title.
/// </summary>
public sealed class ShareIntent
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";

    readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public string Action { get; private set; } = "";
    public string Type { get; private set; } = "";
    public IReadOnlyDictionary<string, string> Extras => extras;

    /// <summary>The intent a chooser offers (null for a plain intent).</summary>
    public ShareIntent? Target { get; private init; }

    /// <summary>The chooser's title.</summary>
    public string Title { get; private init; } = "";

    public ShareIntent SetAction(string action)
    {
        Action = action;
        return this;
    }

    public ShareIntent SetType(string type)
    {
        Type = type;
        return this;
    }

    public ShareIntent PutExtra(string name, string value)
    {
        extras[name] = value;
        return this;
    }

    public string Extra(string name) => extras.TryGetValue(name, out var v) ? v : "";

    public static ShareIntent CreateChooser(ShareIntent target, string title) => new() { Target = target, Title = title };
}

/// <summary>
/// The desktop's share sheet: a window titled as the chooser asks ("Share Via") that shows the
/// subject and the text, and offers the two targets a desktop has: copy the text to the clipboard,
/// or write a new mail with them in the system's mail program (a <c>mailto:</c> address, escaped,
/// through the engine's address opener). One per world, kept across scene loads.
/// </summary>
public sealed class ShareSheet : Behaviour
{
    GameObject? sheet;
    Text? title, subject, text, status;
    ShareIntent? shown;

    /// <summary>The chooser on screen, or null.</summary>
    public ShareIntent? Shown => sheet is not null && sheet.ActiveSelf ? shown : null;

    /// <summary>What the last target did ("Copied to the clipboard."), for the sheet's status line and tests.</summary>
    public string Status { get; private set; } = "";

    public static ShareSheet For(World world) => ServiceObject.For<ShareSheet>(world, "ShareSheet");

    protected override void OnDestroy() => World.Services.Release(this);

    /// <summary>Shows a chooser; a plain text intent without a chooser is shown under the title "Share".</summary>
    public void StartActivity(ShareIntent intent)
    {
        var chooser = intent.Target is null ? ShareIntent.CreateChooser(intent, "Share") : intent;
        var target = chooser.Target!;
        if (target.Action != ShareIntent.ActionSend || target.Type != "text/plain")
        {
            Log.Warning($"share sheet: nothing here takes \"{target.Action}\" of type \"{target.Type}\"");
            return;
        }
        if (sheet is null) Build();
        shown = chooser;
        Status = "";
        title!.Value = chooser.Title;
        subject!.Value = target.Extra(ShareIntent.ExtraSubject);
        text!.Value = target.Extra(ShareIntent.ExtraText);
        status!.Value = "";
        sheet!.SetActive(true);
    }

    /// <summary>Copies the text (after the subject, on its own line when there is one) to the clipboard.</summary>
    public void CopyToClipboard()
    {
        if (Shown?.Target is not { } t) return;
        string subj = t.Extra(ShareIntent.ExtraSubject), body = t.Extra(ShareIntent.ExtraText);
        bool done = World.Services.Clipboard.SetText(subj.Length > 0 ? subj + "\n" + body : body);
        // The sheet stays up with a word that it worked: nothing else on a desktop shows a copy.
        Report(done ? "Copied to the clipboard." : "The clipboard could not be written.");
    }

    /// <summary>Opens a new mail with the subject and the text in the system's mail program.</summary>
    public void SendByMail()
    {
        if (Shown?.Target is not { } t) return;
        bool done = World.Services.AddressOpener.Open(AddressPolicy.MailTo(t.Extra(ShareIntent.ExtraSubject), t.Extra(ShareIntent.ExtraText)));
        Report(done ? "Opened in the mail program." : "No mail program could be opened.");
        if (done) Close();
    }

    public void Close()
    {
        sheet?.SetActive(false);
        shown = null;
    }

    void Report(string what)
    {
        Status = what;
        status!.Value = what;
        Log.Info("share sheet: " + what);
    }

    void Build()
    {
        sheet = Layer(World, Transform, "ShareSheetLayer", 9_400);
        Shade(sheet.Transform, 0.7f);
        var card = Panel(sheet.Transform, "Sheet", new Vector2(0, -40), new Vector2(640, 380), new Color(0.95f, 0.95f, 0.93f, 1));
        var c = card.Transform;
        title = Label(c, "Title", new Vector2(0, 150), new Vector2(600, 44), 28);
        title.Color = new Color(0.1f, 0.1f, 0.12f, 1);
        title.Bold = true;
        subject = Label(c, "Subject", new Vector2(0, 100), new Vector2(580, 32), 20);
        subject.Color = new Color(0.15f, 0.15f, 0.2f, 1);
        subject.Bold = true;
        text = Label(c, "Text", new Vector2(0, 50), new Vector2(580, 60), 16);
        text.Color = new Color(0.25f, 0.3f, 0.4f, 1);
        status = Label(c, "Status", new Vector2(0, -95), new Vector2(580, 24), 16);
        status.Color = new Color(0.1f, 0.45f, 0.2f, 1);
        var blue = new Color(0.2f, 0.42f, 0.8f, 1);
        Button(c, "ShareCopy", new Vector2(-150, -25), new Vector2(260, 80), "Copy to clipboard", out _, blue).OnClick.AddListener(CopyToClipboard);
        Button(c, "ShareMail", new Vector2(150, -25), new Vector2(260, 80), "Mail", out _, blue).OnClick.AddListener(SendByMail);
        Button(c, "ShareCancel", new Vector2(0, -148), new Vector2(200, 44), "Close", out _).OnClick.AddListener(Close);
        sheet.SetActive(false);
    }
}
