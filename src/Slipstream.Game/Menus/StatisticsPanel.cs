using System.Globalization;
using System.Text;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Menus;

/// <summary>
/// Everything the profile has counted over the player's career, and the keys and pad buttons bound to each driving
/// action (from the player's own bindings), read each time the panel opens.
/// </summary>
public sealed class StatisticsPanel : Component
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
    public Label? Captions { get; set; }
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

    /// <summary>The lifetime figures as caption and value, one a row.</summary>
    public static (string Caption, string Value)[] Rows()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        int races = 0;
        for (int n = 1; n <= 10; n++) races += Profile.GetInt(ProfileKeys.RaceWin(n)) > 0 ? 1 : 0;
        return
        [
            ("Distance driven", Profile.GetFloat(ProfileKeys.StatsTotalDistance).ToString("N2", c) + " km"),
            ("Near misses", Wallet.Read(ProfileKeys.StatsTotalOvertakes).ToString("N0", c)),
            ("Score", Profile.GetFloat(ProfileKeys.StatsTotalScore).ToString("N0", c)),
            ("Gold earned", Wallet.Read(ProfileKeys.StatsTotalGold).ToString("N0", c)),
            ("At high speed", Profile.GetFloat(ProfileKeys.StatsTotalHighSpeed).ToString("N1", c) + " s"),
            ("On the oncoming side", Profile.GetFloat(ProfileKeys.StatsTotalWrongDirection).ToString("N1", c) + " s"),
            ("Endless runs", Profile.GetInt(ProfileKeys.Endless).ToString("N0", c)),
            ("Police chases", Profile.GetInt(ProfileKeys.PoliceStart).ToString("N0", c)),
            ("Time trials", Profile.GetInt(ProfileKeys.TimeTrial).ToString("N0", c)),
            ("Races won", races.ToString(c) + " of 10"),
            ("Challenge awards", Profile.GetInt(ProfileKeys.AwardsCompleted).ToString(c) + " of 30"),
        ];
    }

    public void Refresh()
    {
        (string Caption, string Value)[] rows = Rows();
        var captions = new StringBuilder();
        var figures = new StringBuilder();
        foreach ((string caption, string value) in rows)
        {
            captions.Append(caption).Append('\n');
            figures.Append(value).Append('\n');
        }
        if (Captions is not null) Captions.Text = captions.ToString().TrimEnd();
        if (Figures is not null) Figures.Text = figures.ToString().TrimEnd();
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
        var b = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
