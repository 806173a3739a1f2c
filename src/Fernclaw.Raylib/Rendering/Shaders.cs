namespace Fernclaw.Raylib.Rendering;

/// <summary>Our GLSL 3.30 programs. Attribute and uniform names follow raylib's defaults so DrawMesh binds them.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit (sun + ambient), fogged, vertex-coloured, textured surfaces. World positions are the
    /// engine's own (+Z forward). The light's angle and the fog are worked out per vertex and
    /// blended across each triangle: the props are faceted, so a face's light is the same at
    /// every corner, and a software rasteriser spends most of a frame on its pixels. Only the
    /// side a pixel sees (a double-sided surface is lit from either side) is settled per pixel.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;      // the way sunlight travels
        uniform vec3 fogParams;   // start, end, 1 = fog on
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragLight;      // how squarely the front side faces the sun (-1..1)
        out float fragFog;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = dot(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), -sunDir);
            fragFog = fogParams.z > 0.5 ? clamp((length(world - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Most bones a jointed mesh may have (the uniform array's size).</summary>
    public const int MaxBones = 32;

    /// <summary>
    /// The lit vertex stage for jointed meshes: each vertex follows its bone's world matrix (the
    /// model matrix is the identity), so a whole animal is one draw instead of one per limb.
    /// </summary>
    public const string LitJointedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[32];
        uniform vec3 sunDir;
        uniform vec3 fogParams;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragLight;
        out float fragFog;
        void main()
        {
            mat4 bone = boneMatrices[int(vertexBoneIds.x)];
            vec4 world = bone * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = dot(normalize(mat3(bone) * vertexNormal), -sunDir);
            fragFog = fogParams.z > 0.5 ? clamp((length(world.xyz - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) : 0.0;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit surface shader for untextured materials: no texture read and no discard (software
    /// rasterisers like llvmpipe test depth before shading only for programs that never discard,
    /// so hidden pixels then cost nothing).
    /// </summary>
    public const string LitFragment = FragmentHead + LitFragmentBody;

    /// <summary>The same reading the material's texture.</summary>
    public const string LitTexturedFragment = FragmentHead + "#define TEXTURED\n" + LitFragmentBody;

    /// <summary>Textured with alpha cut (pixels under half alpha dropped), for textures with holes (leaves, grass cards).</summary>
    public const string LitCutFragment = FragmentHead + "#define TEXTURED\n#define ALPHA_CUT\n" + LitFragmentBody;

    const string FragmentHead = "#version 330\n";

    const string LitFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 surface;     // x: 1 = unlit
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
        #ifdef ALPHA_CUT
            if (base.a < 0.5) discard;
        #endif
            vec3 c = base.rgb;
            if (surface.x < 0.5)
            {
                // A little wrap-around keeps shaded sides from going flat black.
                float d = max((gl_FrontFacing ? fragLight : -fragLight) * 0.85 + 0.15, 0.0);
                c = base.rgb * (ambient + sunColor * d);
            }
            finalColor = vec4(mix(c, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// Sky gradient over a grid across the viewport at the far plane, drawn after the opaque
    /// surfaces with the depth test on, so only pixels nothing covered are filled. Each grid
    /// point's view direction picks its colour and the pixels between blend them: the gradient
    /// costs a few hundred vertices instead of a power per pixel, which a software rasteriser
    /// feels across the whole sky.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;  // world space
        uniform vec3 camRight;    // scaled by tan(half horizontal fov)
        uniform vec3 camUp;       // scaled by tan(half vertical fov)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        out vec3 skyColor;
        out vec3 viewDir;
        void main()
        {
            vec2 ndc = vertexPosition.xy;
            vec3 ray = camForward + ndc.x * camRight + ndc.y * camUp;
            vec3 dir = normalize(ray);
            viewDir = ray; // linear across the screen, so it interpolates exactly; normalised per pixel
            float h = dir.y;
            skyColor = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(skyHorizon, groundColor, clamp(-h * 4.0, 0.0, 1.0));
            gl_Position = vec4(ndc, 1.0, 1.0); // depth 1: behind everything drawn
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        in vec3 viewDir;
        uniform vec4 moon;        // xyz: toward the moon; w: 1 at night
        out vec4 finalColor;
        void main()
        {
            vec3 c = skyColor;
            if (moon.w > 0.5)
            {
                // A pale disc about four degrees across with a soft halo around it.
                float d = dot(normalize(viewDir), moon.xyz);
                float disc = smoothstep(0.99920, 0.99945, d);
                float halo = pow(max(d, 0.0), 900.0) * 0.35 + pow(max(d, 0.0), 60.0) * 0.06;
                c = mix(c + vec3(0.55, 0.62, 0.8) * halo, vec3(0.93, 0.94, 0.86), disc);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>Rows and columns of the sky's grid: rows are dense, as the gradient bends most near the horizon.</summary>
    public const int SkyRows = 32, SkyColumns = 6;

    /// <summary>Lines and particles: unlit, vertex-coloured, textured, fogged. Their vertices are already in world space.</summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorldPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragWorldPos = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EffectFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 fogParams;   // start, end, 1 = fog on
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(fragWorldPos - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// Smooths the stair-stepped edges of a picture drawn with one sample, once per picture, in
    /// place of multisampling: where the brightness around a pixel changes sharply it is blended
    /// with pixels along the edge (the direction is found from the four diagonal neighbours),
    /// unless that would reach outside the brightness range around it. Flat areas are copied.
    /// </summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;       // one pixel of the picture, in texture coordinates
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float nw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        }
        """;

    /// <summary>
    /// The 3D view stretched over the window with a window-sized picture of the overlay
    /// (premultiplied colour) over it, as premultiplied blending would lay it, in one opaque pass.
    /// </summary>
    public const string CombineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D overlay;
        out vec4 finalColor;
        void main()
        {
            vec4 ui = texture(overlay, fragTexCoord);
            finalColor = vec4(ui.rgb + texture(texture0, fragTexCoord).rgb * (1.0 - ui.a), 1.0);
        }
        """;
}
