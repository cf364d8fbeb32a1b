using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>One step marker of a jump guide.</summary>
public class GuideStep
{
    public Transform TransformStep;
}

/// <summary>A jump guide lying on the road before a stack; the alternative guides carry step markers.</summary>
public class JumpGuide : Component
{
    public List<GuideStep> guideSteps = new();
}
