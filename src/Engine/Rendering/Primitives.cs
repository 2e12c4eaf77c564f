/*
 * Create assembles a ready-made object for a primitive type: it names the object after the type,
 * picks the mesh shape, adds the filter and renderer, and finishes with the collider chosen by
 * AddColliderImpl.
 */
namespace Vanguard.Engine;

/// <summary>Builds the built-in primitive objects: a mesh, a renderer and a matching collider.</summary>
internal static partial class Primitives
{
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var shape = type switch
        {
            PrimitiveType.Sphere => MeshShape.Sphere,
            PrimitiveType.Capsule => MeshShape.Capsule,
            PrimitiveType.Cylinder => MeshShape.Cylinder,
            PrimitiveType.Plane => MeshShape.Plane,
            PrimitiveType.Quad => MeshShape.Quad,
            _ => MeshShape.Box,
        };
        // Mesh.Primitive hands out one shared mesh per shape, so editing it changes every object
        // that uses it.
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        AddCollider(go, type);
        return go;
    }

    /// <summary>
    /// Shared by the primitives made here; recolour one through its renderer's material, which
    /// copies first.
    /// </summary>
    internal static readonly Material DefaultMaterial = new(new Color(0.8f, 0.8f, 0.8f)) { name = "Default" };

    // Colliders for primitives; the physics module adds them.
    static partial void AddColliderImpl(GameObject go, PrimitiveType type);
    private static void AddCollider(GameObject go, PrimitiveType type) => AddColliderImpl(go, type);
}
