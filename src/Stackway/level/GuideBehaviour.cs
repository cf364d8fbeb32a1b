using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>One step marker of a jump guide.</summary>
public class GuideStep
{
    public Transform? TransformStep;
}

/// <summary>A jump guide lying on the road before a stack; the alternative guides carry step markers.</summary>
public class GuideBehaviour : Component
{
    /// <summary>How many humans the guide is made for: 3 lets a jump rate up to perfect, 2 great, 1 good.</summary>
    public int stackSz = 1;
    public List<GuideStep> guideSteps = new();
}
