using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Step = Slipstream.Game.Session.GuidedLesson.Step;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// What the guided lesson shows: the dimmer that deepens with the slow motion, the prompt naming the player's own keys
/// (or pad buttons, while a pad is in use), the scheme's lesson buttons revealed one by one, the congratulation, and
/// the skip button and question. Texts follow the bindings and the device in use as they change.
/// </summary>
public sealed class LessonOverlay : Component
{
    /// <summary>How dark the dimmer gets at the deepest slow motion.</summary>
    public const float DeepestDim = 0.55f;

    /// <summary>An on-screen lesson button, its key caption and the halo that pulses while it is asked for.</summary>
    public sealed record LessonButton(Button Button, Label Keys, UiImage Halo);

    public UiImage? Dimmer { get; set; }
    public SceneObject? Prompt { get; set; }
    public Label? PromptStep { get; set; }
    public Label? PromptHeading { get; set; }
    public Label? PromptBody { get; set; }
    /// <summary>Per scheme, the panel of its lesson buttons; per scheme and lesson, the button (null: taught without one).</summary>
    public SceneObject?[] SchemePanels { get; set; } = [];
    public LessonButton?[][] Buttons { get; set; } = [];
    public SceneObject? Congratulation { get; set; }
    public SceneObject? SkipBar { get; set; }
    public Label? SkipKeys { get; set; }
    public SceneObject? SkipQuestion { get; set; }
    public Button? KeepLearningButton { get; set; }

    private int _scheme;
    private Step _asked = Step.Finished;
    private int _number, _count;
    private bool _padConnected;

    /// <summary>Whether the texts name pad buttons: a pad is connected and was the last thing pressed.</summary>
    public bool PadInUse { get; private set; }

    protected override void OnFirstFrame()
    {
        _padConnected = Controls.State.PadConnected;
        PadInUse = _padConnected;
        RefreshKeys();
    }

    protected override void OnFrame()
    {
        InputState input = Controls.State;
        bool pad = PadInUse;
        if (input.PadConnected != _padConnected)
        {
            _padConnected = input.PadConnected;
            pad = _padConnected;
        }
        if (input.AnyKeyPressed) pad = false;
        else if (_padConnected && AnyPadButtonPressed(input)) pad = true;
        if (pad != PadInUse)
        {
            PadInUse = pad;
            RefreshKeys();
        }
        PulseAskedButton();
    }

    private static bool AnyPadButtonPressed(InputState input)
    {
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (input.WasPressed((PadButton)b)) return true;
        return false;
    }

    /// <summary>The lesson starts: the scheme's panel is chosen (it shows with the first question).</summary>
    public void Begin(int scheme)
    {
        _scheme = scheme;
        for (int i = 0; i < SchemePanels.Length; i++) SchemePanels[i]?.SetActive(false);
        foreach (LessonButton? b in SchemeButtons) b?.Button.Object.SetActive(false);
        Prompt?.SetActive(false);
        Congratulation?.SetActive(false);
        SkipQuestion?.SetActive(false);
        SkipBar?.SetActive(true);
        SetDim(0f);
    }

    private LessonButton?[] SchemeButtons => _scheme < Buttons.Length ? Buttons[_scheme] : [];

    private LessonButton? ButtonOf(Step step) => (int)step < SchemeButtons.Length ? SchemeButtons[(int)step] : null;

    public void SetDim(float amount)
    {
        if (Dimmer is not null) Dimmer.Color = Dimmer.Color.WithAlpha(Math.Clamp(amount, 0f, 1f) * DeepestDim);
    }

    /// <summary>A lesson asks for its control: the prompt comes in and the lesson's button pops up.</summary>
    public void Ask(Step step, int number, int count)
    {
        _asked = step;
        _number = number;
        _count = count;
        if (_scheme < SchemePanels.Length && SchemePanels[_scheme] is { ActiveSelf: false } panel) panel.SetActive(true);
        if (ButtonOf(step) is { } b)
        {
            b.Button.Object.SetActive(true);
            b.Button.Style = UiStyle.Accent();
            Animate.Scale(b.Button.Rect, 1f, 0.35f).From(0.4f).WithEase(Ease.OutBack).UseRealTime();
        }
        RefreshKeys();
        ShowPrompt();
    }

    public void ShowPrompt()
    {
        if (Prompt is null || Prompt.ActiveSelf) return;
        Prompt.SetActive(true);
        UiRect rect = Prompt.GetComponent<UiRect>()!;
        Animate.Scale(rect, 1f, 0.25f).From(0.85f).WithEase(Ease.OutBack).UseRealTime();
        if (Prompt.GetComponent<CanvasGroup>() is { } group) Animate.Fade(group, 1f, 0.25f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
    }

    public void HidePrompt() => Prompt?.SetActive(false);

    /// <summary>A lesson is passed: its button stays (its keys stay live) but calms down.</summary>
    public void Learned(Step step)
    {
        if (_asked == step) _asked = Step.Finished;
        HidePrompt();
        if (ButtonOf(step) is { } b)
        {
            b.Button.Style = UiStyle.Quiet();
            b.Halo.BorderColor = b.Halo.BorderColor.WithAlpha(0f);
            b.Button.Rect.Scale = Vector2.One;
        }
    }

    public void Congratulate()
    {
        HidePrompt();
        SkipBar?.SetActive(false);
        if (Congratulation is null) return;
        Congratulation.SetActive(true);
        Animate.Scale(Congratulation.GetComponent<UiRect>()!, 1f, 0.45f).From(0.5f).WithEase(Ease.OutBack).UseRealTime();
        if (Congratulation.GetComponent<CanvasGroup>() is { } group) Animate.Fade(group, 1f, 0.3f).From(0f).UseRealTime();
    }

    public void OfferSkip(bool byKey)
    {
        SkipQuestion?.SetActive(true);
        if (byKey && KeepLearningButton is not null) UiNavigation.Focus(KeepLearningButton);
    }

    public void CloseSkip() => SkipQuestion?.SetActive(false);

    /// <summary>The lesson is over: nothing of it stays on screen but the congratulation while the menu loads.</summary>
    public void Finish()
    {
        HidePrompt();
        SkipQuestion?.SetActive(false);
        SkipBar?.SetActive(false);
        SetDim(0f);
        for (int i = 0; i < SchemePanels.Length; i++) SchemePanels[i]?.SetActive(false);
    }

    private void PulseAskedButton()
    {
        if (ButtonOf(_asked) is not { } b || !b.Button.Object.ActiveSelf) return;
        float wave = 0.5f + 0.5f * MathF.Sin((float)Clock.RealTime * 7f);
        b.Halo.BorderColor = b.Halo.BorderColor.WithAlpha(0.3f + 0.7f * wave);
        if (!b.Button.IsPressed) b.Button.Rect.Scale = new Vector2(1f + 0.05f * wave);
    }

    /// <summary>Rewrites every text that names a key, for the current bindings and device.</summary>
    public void RefreshKeys()
    {
        InputBindings bindings = Controls.Bindings;
        foreach (LessonButton? b in SchemeButtons)
            if (b is not null) b.Keys.Text = ControlNames.For(bindings, ActionOf(b), PadInUse, firstOnly: true);
        if (SkipKeys is not null) SkipKeys.Text = ControlNames.For(bindings, InputBindings.Pause, PadInUse);
        if (_asked == Step.Finished) return;
        if (PromptStep is not null) PromptStep.Text = GameText.Format("lesson.step", _number, _count);
        if (PromptHeading is not null) PromptHeading.Text = Heading(_asked);
        if (PromptBody is not null) PromptBody.Text = Body(_asked, _scheme, bindings, PadInUse);
    }

    private string ActionOf(LessonButton b)
    {
        LessonButton?[] buttons = SchemeButtons;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] == b) return ActionOf((Step)i);
        return "";
    }

    public static string ActionOf(Step step) => step switch
    {
        Step.Right => InputBindings.SteerRight,
        Step.Left => InputBindings.SteerLeft,
        Step.Brake => InputBindings.Brake,
        Step.Boost => InputBindings.Nitro,
        _ => "",
    };

    public static string Heading(Step step) => step switch
    {
        Step.Right => GameText.Get("lesson.heading.right"),
        Step.Left => GameText.Get("lesson.heading.left"),
        Step.Brake => GameText.Get("lesson.heading.brake"),
        Step.Boost => GameText.Get("lesson.heading.boost"),
        _ => "",
    };

    /// <summary>What the prompt asks for, in the player's own keys (or pad buttons) for the scheme.</summary>
    public static string Body(Step step, int scheme, InputBindings bindings, bool pad)
    {
        string keys = ControlNames.For(bindings, ActionOf(step), pad);
        string press = keys.Length > 0 ? keys : GameText.Get("lesson.button_below");
        return (step, scheme) switch
        {
            (Step.Right, 1) => GameText.Get("lesson.tilt.right"),
            (Step.Left, 1) => GameText.Get("lesson.tilt.left"),
            (Step.Right, 2) => GameText.Format("lesson.swipe.right", press),
            (Step.Left, 2) => GameText.Format("lesson.swipe.left", press),
            (Step.Brake, 2) => GameText.Format("lesson.swipe.brake", press),
            (Step.Right, _) => GameText.Format("lesson.buttons.right", press),
            (Step.Left, _) => GameText.Format("lesson.buttons.left", press),
            (Step.Brake, _) => GameText.Format("lesson.buttons.brake", press),
            (Step.Boost, _) => GameText.Format("lesson.boost", press),
            _ => "",
        };
    }
}
