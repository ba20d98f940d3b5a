/*
 * Builds the texts of the statistics dialog from the stored profile and the current input
 * bindings. The dialog's Shown event drives Refresh, which takes the caption and value pairs from
 * Rows and writes them into two labels line by line, then fills a third label from ControlsText.
 * Nothing is cached between openings, so figures and bindings changed since the last one appear at
 * the next. Rows and ControlsText are static and touch no label, so they also work without a
 * panel.
 */
using System.Text;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// Everything the profile has counted over the player's career, and the keys and pad buttons bound to each driving
/// action (from the player's own bindings), read each time the panel opens.
/// </summary>
public sealed class StatisticsPanel : Component
{
    /// <summary>
    /// Built anew on each read, so the captions come from GameText at that moment. An entry may
    /// join several action names with '|', as steering does; ControlsText splits them and lists
    /// their inputs on one line.
    /// </summary>
    private static (string Caption, string Action)[] Controls =>
    [
        (GameText.Get("stats.control.steer"), InputBindings.SteerLeft + "|" + InputBindings.SteerRight),
        (GameText.Get("stats.control.accelerate"), InputBindings.Accelerate),
        (GameText.Get("stats.control.brake"), InputBindings.Brake),
        (GameText.Get("stats.control.nitrous"), InputBindings.Nitro),
        (GameText.Get("stats.control.horn"), InputBindings.Horn),
        (GameText.Get("stats.control.pause"), InputBindings.Pause),
    ];

    public MenuDialog? Dialog { get; set; }
    public Label? Captions { get; set; }
    public Label? Figures { get; set; }
    public Label? Keys { get; set; }

    protected override void OnCreated()
    {
        // Dialog has to be assigned before this runs, since one set later is not subscribed; it
        // must also stay the same object until OnDestroyed, which unsubscribes from whatever
        // Dialog then holds.
        if (Dialog is not null) Dialog.Shown += Refresh;
    }

    protected override void OnDestroyed()
    {
        if (Dialog is not null) Dialog.Shown -= Refresh;
    }

    /// <summary>The lifetime figures as caption and value, one a row.</summary>
    public static (string Caption, string Value)[] Rows()
    {
        int races = 0;
        // Counts races won at least once, not victories: a race won three times adds 1. The upper
        // bound matches the 10 shown as the total in the races row.
        for (int n = 1; n <= 10; n++) races += Profile.GetInt(ProfileKeys.RaceWin(n)) > 0 ? 1 : 0;
        return
        [
            (GameText.Get("stats.distance"), GameText.Format("stats.value.km", Profile.GetFloat(ProfileKeys.StatsTotalDistance))),
            (GameText.Get("stats.near_misses"), GameText.Number(Wallet.Read(ProfileKeys.StatsTotalOvertakes))),
            (GameText.Get("stats.score"), GameText.Number(Profile.GetFloat(ProfileKeys.StatsTotalScore), 0)),
            (GameText.Get("stats.gold_earned"), GameText.Number(Wallet.Read(ProfileKeys.StatsTotalGold))),
            (GameText.Get("stats.high_speed"), GameText.Format("stats.value.seconds", Profile.GetFloat(ProfileKeys.StatsTotalHighSpeed))),
            (GameText.Get("stats.oncoming"), GameText.Format("stats.value.seconds", Profile.GetFloat(ProfileKeys.StatsTotalWrongDirection))),
            (GameText.Get("stats.endless_runs"), GameText.Number(Profile.GetInt(ProfileKeys.Endless))),
            (GameText.Get("stats.police_chases"), GameText.Number(Profile.GetInt(ProfileKeys.PoliceStart))),
            (GameText.Get("stats.time_trials"), GameText.Number(Profile.GetInt(ProfileKeys.TimeTrial))),
            (GameText.Get("stats.races_won"), GameText.Format("stats.value.of", races, 10)),
            (GameText.Get("stats.challenge_awards"), GameText.Format("stats.value.of", Profile.GetInt(ProfileKeys.AwardsCompleted), 30)),
        ];
    }

    public void Refresh()
    {
        (string Caption, string Value)[] rows = Rows();
        var captions = new StringBuilder();
        var figures = new StringBuilder();
        // Both texts get one line per row in the same order, which keeps the nth figure level with
        // the nth caption; a line break inside either text would shift the rows below it.
        foreach ((string caption, string value) in rows)
        {
            captions.Append(caption).Append('\n');
            figures.Append(value).Append('\n');
        }
        if (Captions is not null) Captions.Text = captions.ToString().TrimEnd();
        if (Figures is not null) Figures.Text = figures.ToString().TrimEnd();
        // The qualified name is needed because plain Controls means this class's own property
        // here.
        if (Keys is not null) Keys.Text = ControlsText(Engine.Input.Controls.Bindings);
    }

    /// <summary>"Steer: Left / A / Right / D" and so on, one action a line, from the player's bindings.</summary>
    public static string ControlsText(InputBindings bindings)
    {
        var lines = new List<string>(Controls.Length);
        var names = new List<string>(4);
        foreach ((string caption, string actions) in Controls)
        {
            names.Clear();
            // Inputs are gathered action by action, keys before pad buttons, so everything for
            // steering left precedes everything for steering right.
            foreach (string action in actions.Split('|'))
            {
                foreach (Key k in bindings.KeysOf(action)) names.Add(Spaced(k.ToString()));
                // Spacing comes before the replacement: "DpadLeft" becomes "Dpad Left", then
                // "d-pad Left".
                foreach (PadButton b in bindings.ButtonsOf(action)) names.Add(GameText.Format("stats.control.pad", Spaced(b.ToString()).Replace("Dpad", "d-pad", StringComparison.Ordinal)));
            }
            lines.Add(GameText.Format("stats.control.line", caption, names.Count == 0 ? GameText.Get("stats.control.not_bound") : string.Join(" / ", names)));
        }
        return string.Join("\n", lines);
    }

    /// <summary>"LeftShift" as "Left Shift".</summary>
    private static string Spaced(string name)
    {
        var b = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes in only where a capital follows a lower-case letter, so "PageDown"
            // becomes "Page Down" while "F12" stays whole.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
