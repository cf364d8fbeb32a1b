using System.Numerics;

namespace Stackway.Engine.Scenes;

/// <summary>
/// A named factory that builds an object tree (what an editor would call a prefab). Instantiating it
/// calls the builder; the new objects wake up inside the call and start before their first update.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate((Vector3?)position, rotation, parent);

    private GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        GameObject go;
        using (Runtime.BeginBuild())
        {
            go = _build();
            if (go == null) throw new InvalidOperationException($"Template \"{Name}\" built nothing.");
            if (parent != null) go.Transform.SetParent(parent, false);
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            if (position.HasValue) go.Transform.Position = position.Value;
        }
        return go;
    }

    public override string ToString() => $"Template({Name})";
}
