/*
 * Checks by reflection that GameStatics.ResetAll brings the game's static state back to one
 * baseline. Both tests reset, take a Snapshot of the fields as text, disturb the statics, reset
 * again and compare. One disturbs them by writing Poison values, the other by playing a driving
 * run and a HUD scene. Since Statics finds the fields itself, a new static in the game assembly is
 * covered without an edit here.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes.Demos;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Core;

/// <summary>The one reset of the game's statics leaves nothing of an earlier game behind.</summary>
public sealed class GameStaticsTests
{
    /// <summary>
    /// Every static field of the game that can change: the fields of the classes (auto-properties' included), and the
    /// static lists that hold live components.
    /// </summary>
    private static IEnumerable<FieldInfo> Statics()
    {
        foreach (Type t in typeof(GameStatics).Assembly.GetTypes())
        {
            // Compiler-made types such as closures cache delegates in statics that fill up as code
            // runs, which is not game state.
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) continue;
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                // A readonly field can't be reassigned, but a readonly list can still keep
                // components of an earlier game, so those stay in.
                if (!f.IsInitOnly || HoldsComponents(f.FieldType)) yield return f;
            }
        }
    }

    /// <summary>
    /// Looks at the first type argument only: a List of a Component subclass counts, a List of
    /// strings does not.
    /// </summary>
    private static bool HoldsComponents(Type type)
        => typeof(ICollection).IsAssignableFrom(type) && type.IsGenericType && typeof(Component).IsAssignableFrom(type.GetGenericArguments()[0]);

    /// <summary>
    /// The order matters: null first, then collections by size, then numbers in a
    /// culture-independent form. Other objects become "set", so a fresh instance matches the one it
    /// replaced, while null does not.
    /// </summary>
    private static string Describe(FieldInfo f) => f.GetValue(null) switch
    {
        null => "null",
        ICollection c => "count " + c.Count.ToString(CultureInfo.InvariantCulture),
        IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
        string or bool => f.GetValue(null)!.ToString()!,
        _ => "set",
    };

    private static Dictionary<string, string> Snapshot()
        => Statics().ToDictionary(f => f.DeclaringType!.FullName + "." + f.Name, Describe);

    /// <summary>
    /// Gathers the differences before asserting, so one failure names all the fields left behind.
    /// </summary>
    private static void AssertSame(Dictionary<string, string> expected, Dictionary<string, string> actual)
    {
        string[] differing = expected.Keys.Where(k => expected[k] != actual[k]).Select(k => $"{k}: {actual[k]} instead of {expected[k]}").ToArray();
        Assert.True(differing.Length == 0, "not put back:\n" + string.Join("\n", differing));
    }

    /// <summary>
    /// A bool is flipped against its present value. The nullable int is named explicitly because
    /// Activator would give null for it.
    /// </summary>
    private static object? Poison(Type type, object? now) => type switch
    {
        _ when type == typeof(bool) => !(bool)now!,
        _ when type == typeof(int) || type == typeof(int?) => 12345,
        _ when type == typeof(float) => 123.5f,
        _ when type == typeof(string) => "poison",
        _ when type.IsValueType => Activator.CreateInstance(type),
        _ => null,
    };

    [Fact]
    public void TheResetPutsBackEveryStaticOfTheGame()
    {
        GameStatics.ResetAll();
        Dictionary<string, string> fresh = Snapshot();
        // Proves the reflection found something: two empty snapshots would also match. The odd
        // name is the compiler's storage for an auto-property.
        Assert.Contains("Slipstream.Game.Core.GameState.<PoliceTimerTotal>k__BackingField", fresh.Keys);
        Assert.Equal("60", fresh["Slipstream.Game.Core.GameState.<PoliceTimerTotal>k__BackingField"]);

        foreach (FieldInfo f in Statics())
            if (!f.IsInitOnly) f.SetValue(null, Poison(f.FieldType, f.GetValue(null)));
        GameStatics.ResetAll();
        AssertSame(fresh, Snapshot());
    }

    [Fact]
    public void AfterAPlayedRunAndTheInterfaceWalkTheResetLeavesNothingOfThem()
    {
        GameStatics.ResetAll();
        Dictionary<string, string> fresh = Snapshot();
        using (GameRun run = GameRun.Driving(traffic: true))
        {
            run.Script = new Autopilot().Drive;
            run.Seconds(20f);
            run.EndAndTally();
        }
        // The driving run is disposed before this one starts, so both leave their traces before
        // the single reset.
        using (GameRun walk = GameRun.Scene(HudPreviewScene.BuildIndex))
            walk.Seconds(25f);
        GameStatics.ResetAll();
        AssertSame(fresh, Snapshot());
    }
}
