using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Menus;

/// <summary>
/// The about panel: the game and its version, the player's card (avatar, name and lifetime figures) and the keys
/// bound to the driving actions, read each time it opens.
/// </summary>
public sealed class AboutPanel : Component
{
    private static readonly (string Caption, string Action)[] Controls =
    [
        ("Steer", InputBindings.SteerLeft + "|" + InputBindings.SteerRight),
        ("Accelerate", InputBindings.Accelerate),
        ("Brake", InputBindings.Brake),
        ("Nitrous", InputBindings.Nitro),
        ("Horn", InputBindings.Horn),
        ("Pause", InputBindings.Pause),
    ];

    public MenuDialog? Dialog { get; set; }
    public UiImage? Avatar { get; set; }
    public Label? PlayerName { get; set; }
    public Label? Figures { get; set; }
    public Label? Keys { get; set; }

    protected override void OnCreated()
    {
        if (Dialog is not null) Dialog.Shown += Refresh;
    }

    protected override void OnDestroyed()
    {
        if (Dialog is not null) Dialog.Shown -= Refresh;
    }

    public void Refresh()
    {
        if (Avatar is not null) Avatars.Paint(Avatar, Profile.GetInt(ProfileKeys.Avatar));
        if (PlayerName is not null) PlayerName.Text = Menus.PlayerName.Clean(Profile.GetString(ProfileKeys.PlayerName));
        if (Figures is not null)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            Figures.Text = string.Create(c, $"{Profile.GetFloat(ProfileKeys.StatsTotalDistance):F2} km driven   ·   {Profile.GetInt(ProfileKeys.StatsTotalOvertakes):N0} near misses\n{Profile.GetFloat(ProfileKeys.StatsTotalScore):N0} score   ·   {Profile.GetInt(ProfileKeys.StatsTotalGold):N0} gold earned");
        }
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
            foreach (string action in actions.Split('|'))
            {
                foreach (Key k in bindings.KeysOf(action)) names.Add(Spaced(k.ToString()));
                foreach (PadButton b in bindings.ButtonsOf(action)) names.Add("pad " + Spaced(b.ToString()).Replace("Dpad", "d-pad", StringComparison.Ordinal));
            }
            lines.Add(caption + ": " + (names.Count == 0 ? "not bound" : string.Join(" / ", names)));
        }
        return string.Join("\n", lines);
    }

    /// <summary>"LeftShift" as "Left Shift".</summary>
    private static string Spaced(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
