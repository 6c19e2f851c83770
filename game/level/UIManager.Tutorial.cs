using Ironshift.Platform.Audio;
using Ironshift.Platform.Core;
using Ironshift.Platform.UI;

namespace Ironshift.Game.Level;

// The tutorial clips and the opening story of level 0. Their fields are declared here; their sequences land
// with the tutorial. Until then level 0 simply waits for its story's OK button, which calls
// GameManager.StartLevel, and the two start hooks below are empty.
public sealed partial class UIManager
{
    /// <summary>Template holding the clips as its children, in playing order.</summary>
    public Template? animObjects;

    /// <summary>The audio source on the root of the clips copy.</summary>
    public AudioSource? clipAudio;

    /// <summary>The clip objects; entry i is child i of the clips copy.</summary>
    public GameObject[] animationClips = [];

    /// <summary>Seconds clip i plays before its caption.</summary>
    public float[] animClipsTime = [];

    /// <summary>Caption of clip i.</summary>
    public string[] animClipsText = [];

    /// <summary>The caption box; its caption is the text on child 0 of child 0 of child 0.</summary>
    public GameObject? instructionBox;

    /// <summary>Typing sound of the story.</summary>
    public AudioSource? instructionSound;

    /// <summary>The story panel's OK button, hidden until the typing ends.</summary>
    public GameObject? okBtn;

    /// <summary>The story panel.</summary>
    public GameObject? initialDialogue;

    /// <summary>One text widget per story line.</summary>
    public Text[] initialStory = [];

    /// <summary>The story lines.</summary>
    public string[] ss = [];

    /// <summary>Start step for level 0: copies the clips into the scene and collects them.</summary>
    partial void PrepareTutorialClips();

    /// <summary>Last start step for level 0: begins the clip sequence.</summary>
    partial void StartTutorialClips();
}
