namespace Lastdrop.Game;

/// <summary>
/// Gathers the parts of a procedural body — unit meshes scaled, turned and coloured, each hung
/// from a bone — into one skinned mesh, so the window draws a whole character as one item
/// with one material (the colours ride on the vertices).
/// </summary>
internal sealed class BodyMesh
{
    /// <summary>Name of the object that draws the body, beside the bones under the character.</summary>
    public const string ObjectName = "Body";

    readonly Transform root;
    readonly Transform[] bones;
    readonly Matrix4x4[] boneToRoot;
    readonly List<(Mesh mesh, Matrix4x4 transform, Color? color)> meshes = new();
    readonly List<int> partBones = new();

    public BodyMesh(Transform root, Transform[] bones)
    {
        this.root = root;
        this.bones = bones;
        Matrix4x4.Invert(root.localToWorldMatrix, out Matrix4x4 worldToRoot);
        boneToRoot = bones.Select(b => b.localToWorldMatrix * worldToRoot).ToArray();
    }

    public List<ContactPart> parts { get; } = new();

    /// <summary>
    /// Adds a part hung from bone <paramref name="bone"/>, centred at <paramref name="centre"/> in
    /// the character's frame (it stands on its origin, facing +Z), turned by <paramref name="rotation"/>.
    /// </summary>
    public void Add(int bone, string name, ContactShape shape, Color color, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        // The unit capsule is two metres long.
        Vector3 scale = shape == ContactShape.Capsule ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        Matrix4x4 partToRoot = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        Mesh mesh = shape switch
        {
            ContactShape.Capsule => ContentAssets.UnitCapsule,
            ContactShape.Sphere => ContentAssets.UnitSphere,
            _ => ContentAssets.UnitBox,
        };
        meshes.Add((mesh, partToRoot, color));
        partBones.Add(bone);
        Matrix4x4.Invert(boneToRoot[bone], out Matrix4x4 rootToBone);
        parts.Add(new ContactPart { name = name, bone = bones[bone], offset = partToRoot * rootToBone, shape = shape });
    }

    /// <summary>Merges the parts and hangs the drawing object under the character, after the bones.</summary>
    public SkinnedMeshRenderer Finish(string meshName, int rootBone = 0)
    {
        Mesh mesh = MeshBuilder.Merge(meshes);
        mesh.name = meshName;
        var weights = new BoneWeight[mesh.vertices.Length];
        int at = 0;
        for (int p = 0; p < meshes.Count; p++)
        {
            int n = meshes[p].mesh.vertices.Length;
            weights.AsSpan(at, n).Fill(BoneWeight.Rigid(partBones[p]));
            at += n;
        }
        mesh.boneWeights = weights;
        // The drawing object sits on the character's origin, so mesh space is the character's frame.
        mesh.bindposes = boneToRoot.Select(m => Matrix4x4.Invert(m, out Matrix4x4 i) ? i : Matrix4x4.Identity).ToArray();
        mesh.MarkChanged();

        var go = new GameObject(ObjectName);
        go.transform.SetParent(root, false);
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.sharedMaterial = ContentAssets.Mat(Color.white);
        skin.bones = bones.ToArray();
        skin.rootBone = bones[rootBone];
        skin.FitBoundsToReach();
        return skin;
    }
}
