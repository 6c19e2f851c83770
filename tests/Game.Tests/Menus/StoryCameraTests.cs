using System.Numerics;
using Ironshift.Game.Scenes;
using Ironshift.Platform.Core;
using Ironshift.Platform.Rendering;
using Ironshift.Platform.Storage;

namespace Ironshift.Game.Tests.Menus;

public class StoryCameraTests
{
    /// <summary>Height of the body a passer-by or a car sweeps above the point it stands on.</summary>
    private const float BodyHeight = 2f;

    /// <summary>Least room kept between the camera and a body: a car's half length and a little.</summary>
    private const float Room = 3f;

    [Fact]
    public void CityLifeStage_NothingThatMovesPassesThroughTheCamera()
    {
        var engine = new Engine(new EngineOptions { Store = new MemoryStore(), Seed = 1 });
        GameScenes.Register(engine);
        engine.LoadSceneNow(StoryScene.Name);
        engine.StepFrames(1);
        var camera = Camera.Main(engine)!;
        Assert.Equal("CityLifeCamera", camera.gameObject.Name);
        var movers = engine.FindObjectsOfType<Drift>();
        Assert.NotEmpty(movers);
        float nearest = float.MaxValue;
        // The whole of the first stage: 30 s of walkers and traffic going by.
        for (int step = 0; step < 290; step++)
        {
            engine.StepSeconds(0.1f);
            var eye = camera.transform.Position;
            foreach (var mover in movers)
            {
                var feet = mover.transform.Position;
                var body = new Vector3(feet.X, Math.Clamp(eye.Y, feet.Y, feet.Y + BodyHeight), feet.Z);
                nearest = MathF.Min(nearest, Vector3.Distance(eye, body));
            }
        }
        Assert.True(nearest > Room, $"something passed {nearest:0.00} units from the story camera");
    }
}
