using Ironshift.Platform.Core;

namespace Ironshift.Game.Level;

/// <summary>
/// Sits on the car transformation animation: its clips' events hide the robot's two parts as the car takes shape
/// ("DisableRobot") and show them again when the car unfolds into the robot ("EnableRobot"). The animation decides
/// when; no code calls these.
/// </summary>
public sealed class RobotToCarTransformationHandler : Component
{
    /// <summary>The robot's body in the transformation model.</summary>
    public GameObject? robotBody1;

    /// <summary>The robot's loose plates in the transformation model.</summary>
    public GameObject? robotBody2;

    public void DisableRobot() => SetRobot(false);

    public void EnableRobot() => SetRobot(true);

    private void SetRobot(bool shown)
    {
        robotBody1?.SetActive(shown);
        robotBody2?.SetActive(shown);
    }
}
