using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Services;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// Written feedback from the rating prompt: a text field and Send. The mail goes out off the main thread; the panel
/// says "Sending..." and then what happened: sent only once the mail server has taken it, otherwise why not, and
/// that the text is kept in the outbox for the next start. Nothing typed is lost. It is attempted even offline.
/// </summary>
public sealed class FeedbackPanel : Component
{
    public const string Subject = "Feedback RateUs Panel";
    public static string Placeholder => GameText.Get("feedback.placeholder");

    private Task<MailResult>? _sending;

    public MenuDialog? Dialog { get; set; }
    public RatePrompt? Prompt { get; set; }
    public InputField? Field { get; set; }
    public Label? Status { get; set; }
    public Button? SendButton { get; set; }
    public Button? CloseButton { get; set; }

    public bool IsShown => Object.ActiveSelf;

    /// <summary>A mail is on its way.</summary>
    public bool Sending => _sending is not null;

    /// <summary>The last result shown, once one came.</summary>
    public MailResult? LastResult { get; private set; }

    public void Show()
    {
        LastResult = null;
        SetStatus("", UiTheme.TextDim);
        if (Dialog is not null) Dialog.Show();
        else Object.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_sending is not { IsCompleted: true } done) return;
        _sending = null;
        MailResult result = MailOutbox.ResultOf(done);
        LastResult = result;
        SetStatus(result.Message, result.Sent ? UiTheme.Success : UiTheme.Danger);
        if (result.Sent && Field is not null) Field.Text = "";
        if (SendButton is not null) SendButton.Interactable = true;
        if (CloseButton is not null) UiNavigation.Focus(CloseButton, showRing: UiNavigation.FocusVisible);
    }

    public void SendEmail()
    {
        if (_sending is not null) return;
        string text = MailText.Body(Field?.Text);
        if (text.Length == 0)
        {
            SetStatus(GameText.Get("feedback.write_first"), UiTheme.TextDim);
            return;
        }
        _sending = MailOutbox.SendOrKeep(MailSettings.Read(GameConfig.Current), Subject, text, MailOutbox.Folder);
        if (SendButton is not null) SendButton.Interactable = false;
        SetStatus(GameText.Get("mail.sending"), UiTheme.TextDim);
    }

    /// <summary>Done with feedback: the panel and the prompt go (a mail on its way still goes, or is kept).</summary>
    public void Close()
    {
        Object.SetActive(false);
        Prompt?.Hide();
    }

    /// <summary>Back: to the stars, keeping what was typed.</summary>
    public void Back() => Object.SetActive(false);

    private void SetStatus(string text, Engine.Rendering.Color colour)
    {
        if (Status is null) return;
        Status.Text = text;
        Status.Color = colour;
    }
}
