namespace Vanguard.Engine;

internal static partial class Primitives
{
    // The collider each built-in primitive comes with: its own shape, a capsule for the
    // cylinder, and the mesh itself for the flat ones.
    static partial void AddColliderImpl(GameObject go, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Plane:
            case PrimitiveType.Quad:
                go.AddComponent<MeshCollider>();
                break;
            default:
                go.AddComponent<BoxCollider>();
                break;
        }
    }
}
