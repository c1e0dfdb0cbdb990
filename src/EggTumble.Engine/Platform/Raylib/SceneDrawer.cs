using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace EggTumble.Engine;

/// <summary>
/// Draws a frame's 3D shapes with one instanced draw call per batch (mesh, detail level and
/// surface): the instance matrices, normal matrices and colours of the whole frame go up in one
/// buffer, and each batch points its mesh at its slice of it. The game's space has +Z forward
/// (left-handed), OpenGL's has -Z forward: meshes are uploaded mirrored in Z and the view mirrors
/// back, so shading and winding come out as in the game's space.
/// </summary>
internal sealed unsafe class SceneDrawer
{
    // Instance attributes sit at fixed places (8..15, clear of Raylib's own 0..7), so that every
    // program, the depth-only one included, reads them from the same places of a mesh's vertex array.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec4 instanceNormal0;
        layout(location = 13) in vec4 instanceNormal1;
        layout(location = 14) in vec4 instanceNormal2;
        layout(location = 15) in vec4 instanceColor;
        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 shadowCoord;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            mat3 normalMatrix = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz);
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragColor = instanceColor;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Looked up a little off the surface, along its normal, so a face does not shadow itself.
            vec4 light = lightViewProj * vec4(world.xyz + fragNormal * 0.03, 1.0);
            shadowCoord = light.xyz / light.w * 0.5 + 0.5;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>The shadow map pass: depth only, from the light.</summary>
    private const string DepthVertexShader = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        uniform mat4 viewProj;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            gl_Position = viewProj * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string DepthFragmentShader = """
        #version 330
        void main() { }
        """;

    // Compiled in variants: with TEXTURED for textured surfaces, without for plain colour (a software
    // renderer pays dearly for sampling a white texel on every pixel of the ground and the sky-wide
    // hills); with SHADOWS where the frame has a shadow map.
    private const string FragmentShader = """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 shadowCoord;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec2 texScale;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 surface = texture(texture0, fragTexCoord * texScale) * fragColor;
        #else
            vec4 surface = fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
        #ifdef SHADOWS
            // Four taps half a texel apart: the share of them the light reaches, for soft-edged shadows.
            if (diffuse > 0.0 && shadowCoord.z < 1.0)
            {
                float bias = 0.0015;
                float lightReaches = 0.0;
                lightReaches += step(shadowCoord.z - bias, texture(shadowMap, shadowCoord.xy + vec2(-0.5, -0.5) * shadowTexel).r);
                lightReaches += step(shadowCoord.z - bias, texture(shadowMap, shadowCoord.xy + vec2(0.5, -0.5) * shadowTexel).r);
                lightReaches += step(shadowCoord.z - bias, texture(shadowMap, shadowCoord.xy + vec2(-0.5, 0.5) * shadowTexel).r);
                lightReaches += step(shadowCoord.z - bias, texture(shadowMap, shadowCoord.xy + vec2(0.5, 0.5) * shadowTexel).r);
                diffuse *= lightReaches * 0.25;
            }
        #endif
            vec3 rgb = lit > 0.5 ? surface.rgb * (ambient + lightColor * diffuse) : surface.rgb;
            finalColor = vec4(rgb, surface.a);
        }
        """;

    private const int GlFloat = 0x1406;

    /// <summary>One compiled variant of the shader with its uniform and attribute places.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ViewProj, LightViewProj, Lit, LightDir, LightColor, Ambient, TexScale, Texture, ShadowMap, ShadowTexel;
        public uint[] Instance = new uint[8];
        public readonly bool Shadowed;

        public Program(string defines) : this(VertexShader, "#version 330\n" + defines + FragmentShader)
        {
            Shadowed = defines.Contains("SHADOWS", StringComparison.Ordinal);
        }

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            ViewProj = Raylib.GetShaderLocation(Shader, "viewProj");
            LightViewProj = Raylib.GetShaderLocation(Shader, "lightViewProj");
            ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
            ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            TexScale = Raylib.GetShaderLocation(Shader, "texScale");
            Texture = Raylib.GetShaderLocation(Shader, "texture0");
            string[] names = { "instanceModel0", "instanceModel1", "instanceModel2", "instanceModel3", "instanceNormal0", "instanceNormal1", "instanceNormal2", "instanceColor" };
            int count = 0;
            foreach (var n in names)
                if (Raylib.GetShaderLocationAttrib(Shader, n) is >= 0 and var loc) Instance[count++] = (uint)loc;
            Array.Resize(ref Instance, count);
        }
    }

    // Each variant is compiled the first time a frame needs it (the window's first frame draws with
    // shadows; the plain ones wait for a 3D view in the UI or a look without shadows).
    private Program? plain, textured, plainShadowed, texturedShadowed, depth;
    private Program Plain => plain ??= new Program("");
    private Program Textured => textured ??= new Program("#define TEXTURED\n");
    private Program PlainShadowed => plainShadowed ??= new Program("#define SHADOWS\n");
    private Program TexturedShadowed => texturedShadowed ??= new Program("#define TEXTURED\n#define SHADOWS\n");
    private Program Depth => depth ??= new Program(DepthVertexShader, DepthFragmentShader);
    private readonly ShadowMap shadows = new();
    private readonly FrameSnapshot<Matrix4x4> casters = new(casters: true);
    private readonly Dictionary<(PrimitiveMesh, int), Mesh> meshes = new();
    private readonly RenderBatches batches = new();
    private readonly Func<Texture2D, RlTexture> texture;
    private uint instanceBuffer;
    private int instanceCapacity;

    /// <summary>Draw calls, instances and triangles since <see cref="ResetCounts"/> (a frame, with any 3D views in its UI).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Draw calls into the shadow map (one per opaque batch), counted apart from <see cref="DrawCalls"/>.</summary>
    public int ShadowDrawCalls { get; private set; }
    /// <summary>Shadow maps mended only where casters moved (the rest kept), since <see cref="ResetCounts"/>.</summary>
    public int PartialShadowDraws { get; private set; }
    public int InstancesDrawn { get; private set; }
    public long TrianglesDrawn { get; private set; }

    /// <summary>Whether a frame whose shadow casters and light did not move keeps the last shadow map (on; off draws it every frame, to compare).</summary>
    public bool ReuseShadowMap { get; set; } = true;

    public SceneDrawer(Func<Texture2D, RlTexture> texture)
    {
        this.texture = texture;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The camera's view and OpenGL projection (depth −1..1), row-vector convention, from the game's space.</summary>
    public static Matrix4x4 ViewProjection(RenderFrame frame, float aspect)
    {
        float near = Math.Max(0.001f, frame.Near), far = Math.Max(near + 0.01f, frame.Far);
        var eye = frame.ViewPosition;
        var view = Matrix4x4.CreateLookAt(Mirror(eye), Mirror(eye + frame.ViewForward), Mirror(frame.ViewUp));
        float f = 1f / MathF.Tan(frame.FieldOfView * MathUtil.Deg2Rad / 2f);
        var proj = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
        return mirrorZ * view * proj;
    }

    private RenderFrame? frame;
    private Matrix4x4 viewProj, viewRows, lightViewProj;
    private readonly CoveredRows covered = new();
    private bool shadowed;

    private float aspect;

    /// <summary>The batches of the frame last collected.</summary>
    public IReadOnlyList<DrawBatch> Batches => batches.Batches;

    /// <summary>The instance data of the frame last collected.</summary>
    public ReadOnlySpan<InstanceData> Instances => batches.Instances;

    /// <summary>The camera's view and projection of the frame last collected (column-vector convention, as the shader takes it).</summary>
    public Matrix4x4 ViewProjectionMatrix => viewProj;

    /// <summary>Batches the frame's shapes for a <paramref name="width"/> × <paramref name="height"/> picture (then <see cref="Prepare"/>).</summary>
    public void Collect(RenderFrame frame, int width, int height)
    {
        this.frame = frame;
        batches.Build(frame, height);
        aspect = (float)width / Math.Max(1, height);
        var rows = ViewProjection(frame, aspect);
        viewRows = rows;
        viewProj = Matrix4x4.Transpose(rows);
        // Only the copies each pass keeps are uploaded (see Keep): the camera's, then the shadow map's.
        int total = batches.Instances.Length;
        if (uploaded.Length < total * 2) uploaded = new InstanceData[Math.Max(total * 2, uploaded.Length * 2)];
        uploadedCount = 0;
        Keep(rows, inView, castersOnly: false);
    }

    private readonly List<DrawBatch> inView = new(), castersInView = new();
    private InstanceData[] uploaded = new InstanceData[64];
    private int uploadedCount;
    private readonly Dictionary<(PrimitiveMesh, int), float> meshReach = new();
    private readonly Vector4[] planes = new Vector4[5];

    /// <summary>
    /// The batches a pass draws through the projection <paramref name="m"/> (the camera's, or the
    /// light's for the shadow map, which takes the opaque batches only): each with only the copies
    /// whose bounding sphere reaches into that view, their instance data placed after what is
    /// uploaded already. A shape wholly outside the view gives no pixel, so leaving it out changes
    /// nothing drawn, only the vertices spent on it; a shape out of the camera's view still casts.
    /// </summary>
    private void Keep(in Matrix4x4 m, List<DrawBatch> into, bool castersOnly)
    {
        // The clip planes of a row-vector projection: w ± x, w ± y and w + z (near) must not be negative.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = w + x; planes[1] = w - x; planes[2] = w + y; planes[3] = w - y; planes[4] = w + z;
        for (int p = 0; p < planes.Length; p++)
            planes[p] /= MathF.Max(1e-20f, new Vector3(planes[p].X, planes[p].Y, planes[p].Z).Length());

        var all = batches.Instances;
        int next = uploadedCount;
        into.Clear();
        var list = batches.Batches;
        for (int i = 0; i < list.Count && !(castersOnly && list[i].Transparent); i++)
        {
            var b = list[i];
            float reach = Reach(b.Mesh, b.Slices);
            int first = next;
            for (int k = b.First; k < b.First + b.Count; k++)
                if (InView(all[k].Model, reach)) uploaded[next++] = all[k];
            if (next > first) into.Add(b with { First = first, Count = next - first });
        }
        uploadedCount = next;
    }

    /// <summary>
    /// The radius of the sphere round the mesh's origin holding all of it, through the model's largest
    /// stretch (bounded by the root of the sum of squares of its 3 × 3 part), with a margin for rounding.
    /// </summary>
    private static float Radius(in Matrix4x4 model, float meshReach)
    {
        float stretch = MathF.Sqrt(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13
            + model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23
            + model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33);
        return meshReach * stretch * 1.01f + 0.01f;
    }

    private bool InView(in Matrix4x4 model, float meshReach)
    {
        float radius = Radius(model, meshReach);
        var centre = new Vector4(model.M41, model.M42, model.M43, 1f);
        for (int p = 0; p < planes.Length; p++)
            if (Vector4.Dot(planes[p], centre) < -radius) return false;
        return true;
    }

    private float Reach(PrimitiveMesh kind, int slices)
    {
        if (meshReach.TryGetValue((kind, slices), out float reach)) return reach;
        foreach (var v in PrimitiveMeshes.Get(kind, slices).Positions) reach = MathF.Max(reach, v.Length());
        meshReach[(kind, slices)] = reach;
        return reach;
    }

    /// <summary>
    /// The first of the rows at the bottom of a <paramref name="width"/> × <paramref name="height"/>
    /// picture that the collected frame's opaque boxes and planes cover from edge to edge (see
    /// <see cref="CoveredRows"/>); <paramref name="height"/> when there are none.
    /// </summary>
    public int FirstCoveredRow(int width, int height)
        => covered.FirstCovered(inView, uploaded.AsSpan(0, uploadedCount), viewRows, width, height, mirrored: true);

    /// <summary>
    /// Sends the collected frame's instance data up, and with <paramref name="castShadows"/>
    /// draws the shadow map from the light, then goes back to drawing into <paramref name="target"/>
    /// (a framebuffer, 0 for the window) with a viewport of <paramref name="viewport"/>; then draw the
    /// opaque and the transparent pass.
    /// </summary>
    public void Prepare(int width, int height, bool castShadows, uint target = 0, (int Width, int Height) viewport = default)
    {
        var frame = this.frame!;
        bool madeNow = false;
        shadowed = castShadows && batches.InstanceCount > 0 && shadows.Ensure(out madeNow);
        // Whether the map is drawn this frame, and where: all of it, or only the part where shapes
        // moved (or, when nothing that casts moved and the light's box is where it was, not at all).
        bool drawMap = false;
        (int X, int Y, int Width, int Height)? part = null;
        if (shadowed)
        {
            shadows.Fit(frame, aspect);
            lightViewProj = Matrix4x4.Transpose(shadows.LightViewProjection);
            if (madeNow || !ReuseShadowMap) casters.Forget();
            if (casters.Changed(shadows.LightViewProjection, batches.Batches, batches.Instances))
            {
                // Only shapes moved (or changed colour): the map is mended where they were and where
                // they are. A texel's depth is the nearest of all casters' there, whatever the order
                // they are drawn in, so redrawing the casters that reach into that part, there alone,
                // gives the same map as a whole redraw.
                part = casters.OnlyInstancesChanged ? MovedPart(casters.Previous, batches.Instances) : null;
                drawMap = part is not { Width: 0 };
                if (drawMap) Keep(part is { } p ? PartOf(shadows.LightViewProjection, p) : shadows.LightViewProjection, castersInView, castersOnly: true);
            }
        }
        if (uploadedCount > 0) Upload(uploaded.AsSpan(0, uploadedCount));
        foreach (var b in inView)
        {
            InstancesDrawn += b.Count;
            TrianglesDrawn += (long)b.Count * Mesh(b.Mesh, b.Slices).TriangleCount;
        }
        if (!drawMap) return;
        if (part is not null) PartialShadowDraws++;
        shadows.Begin(part);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both sides of every shape go into the map: thin and open shapes cast too.
        Rlgl.DisableBackfaceCulling();
        var depthOnly = Depth;
        Rlgl.EnableShader(depthOnly.Shader.Id);
        Rlgl.SetUniformMatrix(depthOnly.ViewProj, lightViewProj);
        foreach (var b in castersInView)
        {
            DrawBatch(depthOnly, b);
            ShadowDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        shadows.End(target, viewport.Width > 0 ? viewport.Width : width, viewport.Height > 0 ? viewport.Height : height);
    }

    private void DrawBatch(Program program, in DrawBatch b)
    {
        var mesh = Mesh(b.Mesh, b.Slices);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        var locs = program.Instance;
        for (int k = 0; k < locs.Length; k++)
        {
            uint loc = locs[k];
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceData.Size, b.First * InstanceData.Size + k * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.Count);
    }

    /// <summary>
    /// Draws the opaque batches (depth tested and written) or the transparent ones (tested only,
    /// in their back-to-front order) into the current target.
    /// </summary>
    public void DrawPass(bool transparent)
    {
        var list = inView;
        int first = 0;
        while (first < list.Count && !list[first].Transparent) first++;
        int from = transparent ? first : 0, to = transparent ? list.Count : first;
        if (frame is null || from >= to) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (transparent) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
        // Every built-in shape winds counter-clockwise seen from outside, so back faces are culled
        // (a transparent shape shows only its near side).
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);

        Program? program = null;
        uint boundTexture = uint.MaxValue;
        float boundLit = -1f;
        Vector2 boundScale = new(float.NaN);
        for (int i = from; i < to; i++)
        {
            var b = list[i];
            var wanted = b.Texture is null ? (shadowed ? PlainShadowed : Plain) : (shadowed ? TexturedShadowed : Textured);
            if (!ReferenceEquals(wanted, program))
            {
                program = wanted;
                Use(program, frame, viewProj);
                if (program.Shadowed) UseShadows(program);
                boundLit = -1f;
                boundScale = new(float.NaN);
            }
            if (b.Texture is not null)
            {
                uint tex = texture(b.Texture).Id;
                if (tex != boundTexture) Rlgl.EnableTexture(boundTexture = tex);
                if (b.TextureScale != boundScale)
                {
                    var s = boundScale = b.TextureScale;
                    Rlgl.SetUniform(program.TexScale, &s, (int)ShaderUniformDataType.Vec2, 1);
                }
            }
            float lit = b.Shader == ShaderKind.Unlit ? 0f : 1f;
            if (lit != boundLit) Rlgl.SetUniform(program.Lit, &lit, (int)ShaderUniformDataType.Float, 1);
            boundLit = lit;
            DrawBatch(program, b);
            DrawCalls++;
        }
        if (shadowed)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The light's projection narrowed to the texels of <paramref name="part"/>: what reaches into it is what reaches into that part of the map.</summary>
    private static Matrix4x4 PartOf(in Matrix4x4 light, (int X, int Y, int Width, int Height) part)
    {
        // Texels x0..x1 are clip x from x0 / Size · 2 − 1 to x1 / Size · 2 − 1; map that range to −1..1 (and y alike).
        float ax = part.X * 2f / ShadowMap.Size - 1f, bx = (part.X + part.Width) * 2f / ShadowMap.Size - 1f;
        float ay = part.Y * 2f / ShadowMap.Size - 1f, by = (part.Y + part.Height) * 2f / ShadowMap.Size - 1f;
        var narrow = Matrix4x4.CreateScale(2f / (bx - ax), 2f / (by - ay), 1f) * Matrix4x4.CreateTranslation(-(ax + bx) / (bx - ax), -(ay + by) / (by - ay), 0f);
        return light * narrow;
    }

    /// <summary>
    /// The texels of the shadow map that the casters changed since <paramref name="before"/> covered
    /// then or cover now (a rectangle from the map's lower left corner; zero-sized when none moved),
    /// or null when that is most of the map.
    /// </summary>
    private (int X, int Y, int Width, int Height)? MovedPart(ReadOnlySpan<InstanceData> before, ReadOnlySpan<InstanceData> now)
    {
        var m = shadows.LightViewProjection;
        // Texels per world unit along the map's x and y (the light's projection is orthographic).
        float sx = new Vector3(m.M11, m.M21, m.M31).Length() * ShadowMap.Size / 2f, sy = new Vector3(m.M12, m.M22, m.M32).Length() * ShadowMap.Size / 2f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Cover(in Matrix4x4 model, float reach)
        {
            var c = Vector4.Transform(new Vector4(model.M41, model.M42, model.M43, 1f), m);
            float r = Radius(model, reach);
            float x = (c.X / c.W + 1f) * 0.5f * ShadowMap.Size, y = (c.Y / c.W + 1f) * 0.5f * ShadowMap.Size;
            // Wholly off the map, it neither was nor is in it.
            if (x + r * sx < 0 || x - r * sx > ShadowMap.Size || y + r * sy < 0 || y - r * sy > ShadowMap.Size) return;
            x0 = MathF.Min(x0, x - r * sx); x1 = MathF.Max(x1, x + r * sx);
            y0 = MathF.Min(y0, y - r * sy); y1 = MathF.Max(y1, y + r * sy);
        }
        var list = batches.Batches;
        for (int i = 0; i < list.Count && !list[i].Transparent; i++)
        {
            var b = list[i];
            float reach = Reach(b.Mesh, b.Slices);
            for (int k = b.First; k < b.First + b.Count; k++)
                if (before[k].Model != now[k].Model)
                {
                    Cover(before[k].Model, reach);
                    Cover(now[k].Model, reach);
                }
        }
        if (x1 < x0) return (0, 0, 0, 0);
        // Two texels more on every side: the rasteriser's own rounding stays inside.
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 2, 0, ShadowMap.Size), iy0 = Math.Clamp((int)MathF.Floor(y0) - 2, 0, ShadowMap.Size);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, ShadowMap.Size), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, ShadowMap.Size);
        if (ix1 <= ix0 || iy1 <= iy0) return (0, 0, 0, 0);
        if ((long)(ix1 - ix0) * (iy1 - iy0) > (long)ShadowMap.Size * ShadowMap.Size / 2) return null;
        return (ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    public void ResetCounts()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        PartialShadowDraws = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
    }

    private void Upload(ReadOnlySpan<InstanceData> data)
    {
        int bytes = data.Length * InstanceData.Size;
        fixed (InstanceData* p = data)
        {
            if (bytes > instanceCapacity)
            {
                if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
                instanceCapacity = Math.Max(bytes, instanceCapacity * 2);
                instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(instanceBuffer, p, bytes, 0);
        }
    }

    private static void Use(Program p, RenderFrame frame, Matrix4x4 viewProj)
    {
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.SetUniformMatrix(p.ViewProj, viewProj);
        SetVec3(p.LightDir, Vector3.Normalize(frame.LightDirection));
        SetVec3(p.LightColor, new Vector3(frame.LightColor.r, frame.LightColor.g, frame.LightColor.b));
        SetVec3(p.Ambient, new Vector3(frame.Ambient.r, frame.Ambient.g, frame.Ambient.b));
        int unit = 0;
        Rlgl.SetUniform(p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private void UseShadows(Program p)
    {
        Rlgl.SetUniformMatrix(p.LightViewProj, lightViewProj);
        var texel = new Vector2(1f / ShadowMap.Size);
        Rlgl.SetUniform(p.ShadowTexel, &texel, (int)ShaderUniformDataType.Vec2, 1);
        int unit = 1;
        Rlgl.SetUniform(p.ShadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private Mesh Mesh(PrimitiveMesh kind, int slices)
    {
        if (meshes.TryGetValue((kind, slices), out var mesh)) return mesh;
        var data = PrimitiveMeshes.Get(kind, slices);
        mesh = new Mesh(data.Positions.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < data.Positions.Length; i++)
        {
            positions[i] = Mirror(data.Positions[i]);
            normals[i] = Mirror(data.Normals[i]);
        }
        data.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        meshes[(kind, slices)] = mesh;
        return mesh;
    }

    public void Unload()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        instanceCapacity = 0;
        foreach (var p in new[] { plain, textured, plainShadowed, texturedShadowed, depth })
            if (p is not null) Raylib.UnloadShader(p.Shader);
        plain = textured = plainShadowed = texturedShadowed = depth = null;
        shadows.Unload();
    }
}
