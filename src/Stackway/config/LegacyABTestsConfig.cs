namespace Stackway.Config;

/// <summary>Switches for older experiments; all off, so every system runs its standard branch.</summary>
public class LegacyABTestsConfig
{
    public bool HardLevels;
    public bool Hotel;
    public bool Sound2;
    public bool Sound3;
    public bool Linear;
    public bool NewControl;
    public bool InteractableObject;
    public bool NewJump;
    public bool CameraTweak;
    public bool EndControl;
    public bool NewRollercoaster;
    public bool AutoFS;
    public bool ImprovePhysics;
    public bool SlowCrouch;
    public bool HumanPhysics;
    public bool MoreLevels;
    public bool LessAds;
    public bool Points;
    public bool TutHand;
    public bool HoleMaterial;
}
