/*
 * Runs a spawner whose routine places a copy of one marker template at a random spot every quarter
 * of a second and books its removal two seconds later, so about eight spinning markers exist at a
 * time.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Scenes.Demos;

/// <summary>A small scene that exercises objects, routines and templates without a window: spinning markers that respawn.</summary>
public sealed class EngineDemoScene : ISceneBuilder
{
    public string Name => "engine-demo";

    public void Build()
    {
        var marker = new Template("Marker", root => root.AddComponent<Spinner>());
        var spawner = new SceneObject("Spawner").AddComponent<MarkerSpawner>();
        spawner.Marker = marker;
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaling by the frame's length keeps the turn at 90 a second at any frame rate.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, 90f * Clock.FrameTime, 0));
    }

    private sealed class MarkerSpawner : Component
    {
        public Template? Marker { get; set; }

        /// <summary>
        /// The routine starts on the first frame, after Build has assigned Marker, which Spawn uses
        /// without a null check.
        /// </summary>
        protected override void OnFirstFrame() => StartRoutine(Spawn());

        private IEnumerator<Wait> Spawn()
        {
            while (true)
            {
                SceneObject copy = Marker!.Instantiate(new Vector3(GameRandom.Range(-5f, 5f), 0, GameRandom.Range(0f, 50f)), System.Numerics.Quaternion.Identity);
                Scene.Destroy(copy, 2f);
                yield return Wait.Seconds(0.25f);
            }
        }
    }
}
