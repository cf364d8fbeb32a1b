using System.Numerics;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>The character's trigger volume; pushes foam blocks it runs into.</summary>
public class Detector : Component
{
    /// <summary>Adds the inactive detector child to a character and returns it.</summary>
    public static GameObject Build(GameObject character)
    {
        var go = new GameObject("Detector", character.Transform);
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.14f, 0.3f, 0.14f);
        box.center = new Vector3(0, 0.17f, 0);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<Detector>();
        return go;
    }
}
