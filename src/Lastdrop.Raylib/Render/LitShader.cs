using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// The lit shaders (per-mesh, instanced, and skinned where the GPU path works) with sun, ambient light and fog.
/// </summary>
/// <remarks>
/// Handedness: the engine world is left-handed (+X right, +Y up, +Z forward) and raylib is
/// right-handed. We keep every position, normal and direction in engine coordinates, shaders
/// included, and convert only in the view matrix: inverse camera world matrix composed with
/// scale(1, 1, -1) (<see cref="RenderMath.ViewMatrix"/>). The mirror flips on-screen winding,
/// so meshes whose outward normal is cross(b - a, c - a) (ours and raylib's GenMesh*) appear
/// clockwise, and the 3D pass culls front faces instead of back faces (<see cref="Pass3D"/>).
/// Matrices given to Raylib are in its layout (<see cref="RenderMath.ToRaylib"/>).
/// Uniforms: sunDirection (direction the light travels), sunColor, sunIntensity, ambientColor,
/// viewPos, fogMode (0 off, 1 linear, 2 exp, 3 exp squared), fogColor, fogStart, fogEnd,
/// fogDensity, and per surface uvScale, emission, unlit (<see cref="SetSurface"/>); raylib fills mvp, matModel, matNormal, colDiffuse and texture0 itself.
/// Colours are sRGB; the shader lights in linear space and writes sRGB.
/// The skinned variant adds vertexBoneIds and vertexBoneWeights (raylib's bone attributes) and the
/// boneMatrices palette (<see cref="SetBoneMatrices"/>); when it cannot be loaded or raylib does
/// not bind its attributes, <see cref="hasSkinning"/> is false and <see cref="skinningProblem"/> says why.
/// </remarks>
public sealed class LitShader : IDisposable
{
    public const string VertexFile = "lit.vs";
    public const string InstancedVertexFile = "lit_instanced.vs";
    public const string FragmentFile = "lit.fs";
    public const string SkinnedVertexFile = "lit_skinned.vs";
    /// <summary>Bones the skinned shader's palette holds (its MAX_BONES).</summary>
    public const int MaxBones = 32;

    // Where raylib 5.5 binds the bone attributes at link time and where its mesh upload puts them;
    // a shader that got them elsewhere would read the wrong buffers.
    const int BoneIdsAttribute = 7;
    const int BoneWeightsAttribute = 8;

    /// <summary>Where the build copies the shaders: Assets/shaders next to the executable.</summary>
    public static string defaultDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "shaders");

    readonly Locations staticLocations;
    readonly Locations instancedLocations;
    readonly Locations? skinnedLocations;
    readonly int boneMatricesLocation = -1;
    readonly HashSet<nint> ownedMaterialMaps = [];
    bool disposed;

    /// <summary>Shader for <c>DrawMesh</c>.</summary>
    public Shader shader { get; }

    /// <summary>Shader for <c>DrawMeshInstanced</c>; instance matrices go to <c>instanceTransform</c>.</summary>
    public Shader instancedShader { get; }

    /// <summary>Shader for skinned meshes (valid while <see cref="hasSkinning"/>).</summary>
    public Shader skinnedShader { get; }

    /// <summary>True when skinned meshes can be drawn on the GPU.</summary>
    public bool hasSkinning => skinnedLocations is not null;

    /// <summary>Why the skinned shader is not used; null when it is.</summary>
    public string? skinningProblem { get; }

    /// <summary>Loads both shaders. Needs an open window (a GL context).</summary>
    public LitShader(string? directory = null)
    {
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("LitShader needs an open window.");
        }
        directory ??= defaultDirectory;
        string vs = RequireFile(directory, VertexFile);
        string instancedVs = RequireFile(directory, InstancedVertexFile);
        string fs = RequireFile(directory, FragmentFile);

        shader = LoadChecked(vs, fs);
        try
        {
            instancedShader = LoadChecked(instancedVs, fs);
        }
        catch
        {
            RL.UnloadShader(shader);
            throw;
        }

        try
        {
            staticLocations = Locations.Find(shader, VertexFile);
            instancedLocations = Locations.Find(instancedShader, InstancedVertexFile);
            // Raylib 5.5 binds the per-instance matrix attribute through the model-matrix slot.
            int instanceTransform = RL.GetShaderLocationAttrib(instancedShader, "instanceTransform");
            if (instanceTransform < 0)
            {
                throw new InvalidDataException($"{InstancedVertexFile} has no instanceTransform attribute.");
            }
            SetLocation(instancedShader, ShaderLocationIndex.MatrixModel, instanceTransform);
        }
        catch
        {
            RL.UnloadShader(shader);
            RL.UnloadShader(instancedShader);
            throw;
        }

        // Without the skinned variant bodies are skinned on the CPU, so its trouble is not fatal.
        string skinnedVs = Path.Combine(directory, SkinnedVertexFile);
        if (!File.Exists(skinnedVs)) skinningProblem = $"{SkinnedVertexFile} is missing from {directory}.";
        else
        {
            try
            {
                Shader skinned = LoadChecked(skinnedVs, fs);
                int ids = RL.GetShaderLocationAttrib(skinned, "vertexBoneIds");
                int weights = RL.GetShaderLocationAttrib(skinned, "vertexBoneWeights");
                int palette = RL.GetShaderLocation(skinned, "boneMatrices");
                if (ids != BoneIdsAttribute || weights != BoneWeightsAttribute || palette < 0)
                {
                    RL.UnloadShader(skinned);
                    skinningProblem = $"{SkinnedVertexFile}: bone attributes at {ids}/{weights} (raylib uploads them at {BoneIdsAttribute}/{BoneWeightsAttribute}), palette at {palette}.";
                }
                else
                {
                    try
                    {
                        skinnedLocations = Locations.Find(skinned, SkinnedVertexFile);
                        skinnedShader = skinned;
                        boneMatricesLocation = palette;
                    }
                    catch (InvalidDataException)
                    {
                        RL.UnloadShader(skinned);
                        throw;
                    }
                }
            }
            catch (InvalidDataException x)
            {
                skinningProblem = x.Message;
            }
        }

        SetSun(new Vector3(-0.4f, -1f, 0.3f), Color.White, 1f);
        SetAmbient(new Color(90, 96, 110, 255));
        DisableFog();
        SetCameraPosition(Vector3.Zero);
        SetSurface(false, Vector2.One, Color.Black, false);
        SetSurface(true, Vector2.One, Color.Black, false);
        if (hasSkinning) SetSurface(LitVariant.Skinned, Vector2.One, Color.Black, false);
    }

    int variantCount => hasSkinning ? 3 : 2;

    /// <summary>Directional sun. <paramref name="direction"/> is where the light travels, in world space.</summary>
    public void SetSun(Vector3 direction, Color colour, float intensity)
    {
        ThrowIfDisposed();
        float length = direction.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Sun direction must be a non-zero vector.");
        }
        if (!(intensity >= 0f) || !float.IsFinite(intensity))
        {
            throw new ArgumentOutOfRangeException(nameof(intensity), intensity, "Sun intensity must be zero or more.");
        }
        Vector3 unit = direction / length;
        Vector3 rgb = ToVector(colour);
        for (int i = 0; i < variantCount; i++)
        {
            (Shader s, Locations l) = Pair(i);
            RL.SetShaderValue(s, l.sunDirection, unit, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, l.sunColor, rgb, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, l.sunIntensity, intensity, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Light that reaches every face regardless of the sun.</summary>
    public void SetAmbient(Color colour)
    {
        ThrowIfDisposed();
        Vector3 rgb = ToVector(colour);
        for (int i = 0; i < variantCount; i++)
        {
            (Shader s, Locations l) = Pair(i);
            RL.SetShaderValue(s, l.ambientColor, rgb, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Linear fog: clear up to <paramref name="start"/>, solid fog colour from <paramref name="end"/> on.</summary>
    public void SetFogLinear(Color colour, float start, float end)
    {
        ThrowIfDisposed();
        if (!(start >= 0f) || !float.IsFinite(start))
        {
            throw new ArgumentOutOfRangeException(nameof(start), start, "Fog start must be zero or more.");
        }
        if (!(end > start) || !float.IsFinite(end))
        {
            throw new ArgumentOutOfRangeException(nameof(end), end, "Fog end must lie beyond fog start.");
        }
        SetFog(1, colour, start, end, 0f);
    }

    /// <summary>Exponential fog, exp(-d * distance), or exp(-(d * distance)^2) when <paramref name="squared"/>.</summary>
    public void SetFogExponential(Color colour, float density, bool squared = false)
    {
        ThrowIfDisposed();
        if (!(density >= 0f) || !float.IsFinite(density))
        {
            throw new ArgumentOutOfRangeException(nameof(density), density, "Fog density must be zero or more.");
        }
        SetFog(squared ? 3 : 2, colour, 0f, 0f, density);
    }

    /// <summary>Turns fog off.</summary>
    public void DisableFog()
    {
        ThrowIfDisposed();
        SetFog(0, Color.White, 0f, 0f, 0f);
    }

    /// <summary>
    /// Per-surface values for the next draws with one of the two shaders: texture repeats,
    /// emitted light, and whether sun and fog are skipped. Unchanged values cost nothing.
    /// </summary>
    public void SetSurface(bool instanced, Vector2 uvScale, Color emission, bool unlit)
        => SetSurface(instanced ? LitVariant.Instanced : LitVariant.Static, uvScale, emission, unlit);

    /// <inheritdoc cref="SetSurface(bool, Vector2, Color, bool)"/>
    public void SetSurface(LitVariant variant, Vector2 uvScale, Color emission, bool unlit)
    {
        ThrowIfDisposed();
        (Shader s, Locations l) = Pair((int)variant);
        Vector3 e = ToVector(emission);
        int u = unlit ? 1 : 0;
        if (l.lastUvScale != uvScale)
        {
            RL.SetShaderValue(s, l.uvScale, uvScale, ShaderUniformDataType.Vec2);
            l.lastUvScale = uvScale;
        }
        if (l.lastEmission != e)
        {
            RL.SetShaderValue(s, l.emission, e, ShaderUniformDataType.Vec3);
            l.lastEmission = e;
        }
        if (l.lastUnlit != u)
        {
            RL.SetShaderValue(s, l.unlit, u, ShaderUniformDataType.Int);
            l.lastUnlit = u;
        }
    }

    /// <summary>World position fog distance is measured from; set it every frame with the camera.</summary>
    public void SetCameraPosition(Vector3 position)
    {
        ThrowIfDisposed();
        for (int i = 0; i < variantCount; i++)
        {
            (Shader s, Locations l) = Pair(i);
            RL.SetShaderValue(s, l.viewPos, position, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// A material drawn with this shader. The material is ours: free it with
    /// <see cref="ReleaseMaterial"/> (or let <see cref="Dispose"/> do it), never with UnloadMaterial,
    /// which would unload the shared shader and the texture. The texture stays the caller's.
    /// </summary>
    public Material CreateMaterial(Color diffuse, bool instanced = false, Texture2D? texture = null)
        => CreateMaterial(diffuse, instanced ? LitVariant.Instanced : LitVariant.Static, texture);

    /// <inheritdoc cref="CreateMaterial(Color, bool, Texture2D?)"/>
    public Material CreateMaterial(Color diffuse, LitVariant variant, Texture2D? texture = null)
    {
        ThrowIfDisposed();
        Material material = RL.LoadMaterialDefault();
        material.Shader = Pair((int)variant).Item1;
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = diffuse;
            if (texture is { } t)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = t;
            }
            ownedMaterialMaps.Add((nint)material.Maps);
        }
        return material;
    }

    /// <summary>Frees a material made by <see cref="CreateMaterial"/>, leaving shader and texture alone.</summary>
    public void ReleaseMaterial(Material material)
    {
        ThrowIfDisposed();
        unsafe
        {
            if (!ownedMaterialMaps.Remove((nint)material.Maps))
            {
                throw new ArgumentException("The material was not made by this shader or was already released.", nameof(material));
            }
            RL.MemFree(material.Maps);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        unsafe
        {
            foreach (nint maps in ownedMaterialMaps)
            {
                RL.MemFree((void*)maps);
            }
        }
        ownedMaterialMaps.Clear();
        if (RL.IsWindowReady())
        {
            RL.UnloadShader(shader);
            RL.UnloadShader(instancedShader);
            if (hasSkinning) RL.UnloadShader(skinnedShader);
        }
        else
        {
            // The window already closed and took the GL programs with it; only our memory is left.
            unsafe
            {
                RL.MemFree(shader.Locs);
                RL.MemFree(instancedShader.Locs);
                if (hasSkinning) RL.MemFree(skinnedShader.Locs);
            }
        }
    }

    void SetFog(int mode, Color colour, float start, float end, float density)
    {
        Vector3 rgb = ToVector(colour);
        for (int i = 0; i < variantCount; i++)
        {
            (Shader s, Locations l) = Pair(i);
            RL.SetShaderValue(s, l.fogMode, mode, ShaderUniformDataType.Int);
            RL.SetShaderValue(s, l.fogColor, rgb, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(s, l.fogStart, start, ShaderUniformDataType.Float);
            RL.SetShaderValue(s, l.fogEnd, end, ShaderUniformDataType.Float);
            RL.SetShaderValue(s, l.fogDensity, density, ShaderUniformDataType.Float);
        }
    }

    (Shader, Locations) Pair(int i) => i switch
    {
        0 => (shader, staticLocations),
        1 => (instancedShader, instancedLocations),
        _ => skinnedLocations is { } l ? (skinnedShader, l) : throw new InvalidOperationException($"The skinned shader is not available: {skinningProblem}"),
    };

    /// <summary>
    /// The palette for the next skinned draws: one matrix per bone in Raylib layout (transposed
    /// engine matrices), at most <see cref="MaxBones"/>.
    /// </summary>
    public unsafe void SetBoneMatrices(ReadOnlySpan<Matrix4x4> raylibMatrices)
    {
        ThrowIfDisposed();
        if (!hasSkinning) throw new InvalidOperationException($"The skinned shader is not available: {skinningProblem}");
        if (raylibMatrices.Length > MaxBones) throw new ArgumentOutOfRangeException(nameof(raylibMatrices), raylibMatrices.Length, $"The skinned shader holds {MaxBones} bones.");
        if (raylibMatrices.Length == 0) return;
        Rlgl.EnableShader(skinnedShader.Id);
        fixed (Matrix4x4* m = raylibMatrices) Rlgl.SetUniformMatrices(boneMatricesLocation, m, raylibMatrices.Length);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    static string RequireFile(string directory, string name)
    {
        string path = Path.Combine(directory, name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Shader file not found: {path}", path);
        }
        return path;
    }

    static Shader LoadChecked(string vs, string fs)
    {
        Shader loaded = RL.LoadShader(vs, fs);
        // On a compile or link error raylib logs it and hands back its default shader.
        if (!RL.IsShaderValid(loaded) || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidDataException($"Shader {Path.GetFileName(vs)} + {Path.GetFileName(fs)} failed to compile or link; see the raylib log.");
        }
        return loaded;
    }

    static unsafe void SetLocation(Shader s, ShaderLocationIndex index, int location) => s.Locs[(int)index] = location;

    sealed record Locations(
        int sunDirection, int sunColor, int sunIntensity, int ambientColor, int viewPos,
        int fogMode, int fogColor, int fogStart, int fogEnd, int fogDensity,
        int uvScale, int emission, int unlit)
    {
        // What the program holds now; NaN and -1 force the first write.
        public Vector2 lastUvScale = new(float.NaN);
        public Vector3 lastEmission = new(float.NaN);
        public int lastUnlit = -1;

        public static Locations Find(Shader s, string file)
        {
            int Get(string name)
            {
                int location = RL.GetShaderLocation(s, name);
                if (location < 0)
                {
                    throw new InvalidDataException($"Uniform {name} is missing from {file} + {FragmentFile}.");
                }
                return location;
            }

            return new Locations(
                Get("sunDirection"), Get("sunColor"), Get("sunIntensity"), Get("ambientColor"), Get("viewPos"),
                Get("fogMode"), Get("fogColor"), Get("fogStart"), Get("fogEnd"), Get("fogDensity"),
                Get("uvScale"), Get("emission"), Get("unlit"));
        }
    }
}
