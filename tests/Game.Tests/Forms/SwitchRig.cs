using System.Numerics;
using Ironshift.Game.Level;
using Ironshift.Game.Player;
using Ironshift.Game.Scenes;
using Ironshift.Game.Tests.Level;
using Ironshift.Platform.Animation;
using Ironshift.Platform.Core;
using Ironshift.Platform.Input;
using Ironshift.Platform.Packages.Minimap;
using Ironshift.Platform.Physics;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Tests.Forms;

/// <summary>
/// The level fixture with what a form switch touches besides: the game's transformation objects (with their animators),
/// a follow camera, the car's canvas and camera, a road collider, a minimap controller and a joystick control under the
/// joystick. The robot stands at a start point turned 40 degrees. One level-1 frame has run when a test begins.
/// </summary>
public sealed class SwitchRig
{
    public static readonly Vector3 RobotTurn = new(0f, 40f, 0f);

    public SwitchRig(int level = 1, IReadOnlyDictionary<string, int>? keys = null)
    {
        Level = new LevelFixture(new LevelSetup { Level = level, Keys = keys, Extend = Extend });
        Gm.robotPlayer!.Transform.EulerAngles = RobotTurn;
        Level.Frames(1);
    }

    public LevelFixture Level { get; }
    public Engine Engine => Level.Engine;
    public GameManager Gm => Level.Gm;
    public UIManager Ui => Level.Ui;
    public GameObject Robot => Gm.robotPlayer!;
    public GameObject Beast => Gm.crocPlayer!;
    public GameObject Car => Gm.carPlayer!;
    public SmoothFollow Follow => Gm.mainCamera!.GetComponent<SmoothFollow>()!;
    public Joystick Stick => Gm.joyStick!.Transform.GetChild(0).GameObject.GetComponent<Joystick>()!;

    public void Step(float seconds) => Level.Step(seconds);

    /// <summary>Switches and lets the switch run to its end.</summary>
    public void Complete(int transformation)
    {
        Gm.Transformation(transformation);
        Step(3.2f);
    }

    /// <summary>The form object a transformation number starts from and the one it ends in.</summary>
    public (GameObject from, GameObject to, GameObject anim) FormsOf(int transformation) => transformation switch
    {
        GameManager.RobotToBeast => (Robot, Beast, Gm.transformAnim!),
        GameManager.BeastToRobot => (Beast, Robot, Gm.transformAnim!),
        GameManager.RobotToCar => (Robot, Car, Gm.car_T_Anim!),
        _ => (Car, Robot, Gm.car_T_Anim!),
    };

    /// <summary>Brings the form a transformation number starts from into play.</summary>
    public void StartFrom(int transformation)
    {
        if (transformation == GameManager.BeastToRobot)
        {
            Complete(GameManager.RobotToBeast);
        }
        else if (transformation == GameManager.CarToRobot)
        {
            Complete(GameManager.RobotToCar);
        }
    }

    public static string AnimatorState(GameObject anim)
    {
        var animator = anim.GetComponent<Animator>()!;
        return animator.IsInTransition(0) ? animator.GetNextStateName(0) : animator.GetCurrentStateName(0);
    }

    private static void Extend(Scene scene, GameManager gm, UIManager ui)
    {
        gm.transformation = GamePlayScene.TransformationTemplate();
        gm.mainCamera!.AddComponent<SmoothFollow>(f => { f.rotationDamping = 2f; f.heightDamping = 2f; });
        gm.carCanvas = scene.CreateObject("CarCanvas");
        gm.carCamera = scene.CreateObject("CarCamera");
        var road = scene.CreateObject("Road");
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        gm.roadCollider = road.AddComponent<BoxCollider>(b => b.size = new Vector3(200f, 1f, 200f));
        gm.miniMapController = scene.CreateObject("Minimap").AddComponent<MinimapController>();
        gm.joyStick!.Transform.GetChild(0).GameObject.AddComponent<Joystick>(j => j.CenterCanvas = new Vector2(150f, 570f));
    }
}
