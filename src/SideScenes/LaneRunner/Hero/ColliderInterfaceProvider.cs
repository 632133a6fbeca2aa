using Engine;

namespace Trelvo.Runtime;

/// <summary>Sits on a collider whose behaviour lives on another object: the hero looks there instead.</summary>
public class ColliderInterfaceProvider : Component
{
    public SceneObject? interfaceProvider;

    public SceneObject? InterfaceProvider => interfaceProvider;
}
