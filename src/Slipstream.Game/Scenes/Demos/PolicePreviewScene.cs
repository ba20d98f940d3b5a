using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Scenes.Demos;

/// <summary>
/// The driving scene by night with a scripted walk through the police, for checking them by eye: the approach
/// indicator (0-4 s), the gate and the cut-in (4-8 s), the chase with its lights and notice (8-11 s), the bust panel
/// (11-16 s) and the escape notice (16 s on). It runs on a profile in memory (<see cref="DemoProfile"/>), so it starts
/// the same every time and leaves the player's alone.
/// </summary>
public sealed class PolicePreviewScene : ISceneBuilder
{
    public const int BuildIndex = 95;

    public string Name => "police-preview";

    public void Build()
    {
        var preview = new SceneObject("PolicePreview");
        DemoProfile.BeginEndlessRun(preview, 3);
        Profile.SetInt(ProfileKeys.Currency, 5000);
        new DrivingScene().Build();
        preview.AddComponent<Director>();
    }

    private sealed class Director : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Walk());

        private static IEnumerator<Wait> Walk()
        {
            double start = Clock.RealTime;
            double At() => Clock.RealTime - start;
            while (!SessionController.RunStarted || PursuitController.Current is null || PlayerCar.Current is null) yield return Wait.NextFrame;
            PursuitController chase = PursuitController.Current;
            while (At() < 4.0)
            {
                // The gate held 250 to 150 ahead: the indicator beats faster as it nears.
                float ahead = 250f - (float)At() * 25f;
                Vector3 g = chase.Transform.Position;
                chase.Transform.Position = new Vector3(g.X, 0f, PlayerCar.Current.Transform.Position.Z + ahead);
                yield return Wait.NextFrame;
            }
            chase.StartPursuit();
            while (At() < 8.0) yield return Wait.NextFrame;
            chase.Cutscene?.Skip();
            while (At() < 11.0) yield return Wait.NextFrame;
            chase.Bust?.Begin(PursuitTuning.Shared.BustFine);
            while (At() < 16.0) yield return Wait.NextFrame;
            chase.EscapedNotice?.SetActive(true);
        }
    }
}
