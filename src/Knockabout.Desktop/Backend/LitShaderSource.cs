/*
 * Holds shader text as compile-time constants, joined from shared pieces, for four programs:
 * per-pixel lit, per-corner lit (the Plain pair), unlit and depth only. A vertex stage, ordinary
 * or instanced, links with the fragment stage of its own family, and the two must agree on the
 * names and types of what passes between them. The depth program has to fill the shadow maps
 * before a lit program reads them. Both lit families place a point in those maps through lightVP
 * and scale the result from -1..1 to 0..1. Uniform names are the contract with the code that sets
 * them, so a rename here must be matched there.
 */
namespace Knockabout.Desktop.Backend;

/// <summary>The GLSL 330 sources of the lit, unlit and shadow-depth shaders, each with an instanced variant of its vertex stage.</summary>
internal static class LitShaderSource
{
    // What both lit vertex stages read: the mesh's attributes, the instance's placement and the matrices.
    private const string VertexInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        """;

    // The model matrix, the normal matrix and the clip position, for a single mesh or an instance.
    private const string Placement = """
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // Inverse transpose keeps normals right under non-uniform scale.
            mat3 normalMatrix = transpose(inverse(mat3(model)));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif

        """;

    // Every instanced variant keeps its per-instance matrix at the same fixed slots, clear of raylib's
    // own vertex attributes: a shader that left the placement to the linker could get a mesh's normal or
    // colour slots, and the instance divisor set there stays in the mesh's vertex array for later draws.
    private const string VertexBody = VertexInputs + """
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;           // the point in the sun's depth maps: texture coordinates and depth
        void main()
        {

        """ + Placement + """
            fragPosition = vec3(model * vec4(vertexPosition, 1.0));
            // The sun's view is orthographic: its coordinates are linear across a triangle, so they are
            // worked out per corner here, not per pixel.
            vec4 ls = lightVP * vec4(fragPosition, 1.0);
            fragLight = ls.xyz / ls.w * 0.5 + 0.5;
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// The version directive has to come before any other statement, which is why it is joined on
    /// here and left out of the shared body. Without INSTANCED, mvp must already include the model
    /// matrix, while matModel and matNormal place the same mesh for lighting. If they disagree with
    /// mvp, the surface is drawn in one place and lit as if in another.
    /// </summary>
    public const string Vertex = "#version 330\n" + VertexBody;

    /// <summary>
    /// The define sits after the version line and before the body, so that the body's conditionals
    /// see it. Here the shader multiplies mvp by the instance's matrix itself, so mvp must not
    /// contain that placement too, or it would be applied twice. The mat4 input takes four
    /// attribute slots, 10 to 13, one per column. matModel and matNormal stay declared but unread,
    /// so setting them has no effect in this variant.
    /// </summary>
    public const string VertexInstanced = "#version 330\n#define INSTANCED\n" + VertexBody;

    /// <summary>
    /// The lit surface. Shadows come from two depth maps seen from the sun (the still scenery's, drawn
    /// once, and the moving bodies'), each read with one hardware-filtered 2×2 comparison; the detail
    /// textures are only read where a material has them.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;   // main texture
        uniform sampler2D texture1;   // detail mask: its alpha says where the detail goes
        uniform sampler2D texture2;   // detail albedo
        uniform sampler2DShadow shadowMap;       // depth of the still scenery seen from the sun
        uniform sampler2DShadow shadowMapMoving; // depth of what moves, seen from the sun
        uniform vec4 movingRect;      // where in the maps the moving casters are (min xy, max xy)
        uniform float shadowStill;
        uniform float shadowMoving;
        uniform float detailOn;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;        // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end; no fog when end <= start
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform vec3 rim;             // light round the outline as the camera sees it
        uniform float texScale;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
            if (detailOn > 0.5)
            {
                float mask = texture(texture1, fragTexCoord).a;
                vec4 detail = texture(texture2, fragTexCoord);
                base.rgb = mix(base.rgb, detail.rgb, clamp(mask * detail.a, 0.0, 1.0));
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float lit = 1.0;
            if (diffuse > 0.0 && shadowStill + shadowMoving > 0.5)
            {
                vec3 p = fragLight;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    // Slope-scaled bias against acne; the filtered lookup softens the edge.
                    p.z -= max(0.0015 * (1.0 - diffuse), 0.0004);
                    float still = 1.0;
                    if (shadowStill > 0.5) still = texture(shadowMap, p);
                    // The moving map is read only under the moving casters: elsewhere it holds nothing.
                    float moving = 1.0;
                    if (shadowMoving > 0.5 && all(greaterThan(p.xy, movingRect.xy)) && all(lessThan(p.xy, movingRect.zw)))
                        moving = texture(shadowMapMoving, p);
                    lit = min(still, moving);
                }
            }
            diffuse *= lit;
            // Sky from above, bounce from below: flat ambient looks dead.
            float hemi = 0.75 + 0.25 * n.y;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(v - lightDir);
            float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * lit * step(0.001, diffuse);
            vec3 color = base.rgb * (ambientColor * hemi + lightColor * diffuse) + lightColor * spec + emission;
            // Grazing the surface from the camera: a dark figure keeps a lit edge against a dark ground.
            float edge = 1.0 - max(dot(n, v), 0.0);
            color += rim * (edge * edge * edge);
            if (fogRange.y > fogRange.x)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Does per corner what the lit fragment stage does per pixel, so a change to the lighting
    /// formulas belongs in both. The sun's light and the highlight leave here unshadowed, because
    /// the shadow is known only per pixel. The bias is 0.0015 * (1 - diffuse) but at least 0.0004:
    /// diffuse 0.5 gives 0.00075, diffuse 1 gives 0.0004. Fog is a smooth step: with a range of 20
    /// to 60, a corner 30 away has f = 0.25 and a share of about 0.16. The range test also keeps an
    /// empty range from dividing by zero.
    /// </summary>
    private const string PlainVertexBody = VertexInputs + """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 rim;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out vec3 fragAmbient;         // sky and bounce, in the light's colour
        out vec3 fragSun;             // the sun's diffuse light where nothing shades it
        out vec4 fragAdd;             // highlight (rgb, scaled by the shadow) and the fog's share (a)
        out vec3 fragRim;
        void main()
        {

        """ + Placement + """
            vec3 pos = vec3(model * vec4(vertexPosition, 1.0));
            vec4 ls = lightVP * vec4(pos, 1.0);
            fragLight = ls.xyz / ls.w * 0.5 + 0.5;
            vec3 n = normalize(normalMatrix * vertexNormal);
            vec3 v = normalize(viewPos - pos);
            // Seen from behind (open shells, planes), the surface faces the camera.
            if (dot(n, v) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // The bias goes with the slope: the shader below only looks the depth up.
            fragLight.z -= max(0.0015 * (1.0 - diffuse), 0.0004);
            fragAmbient = ambientColor * (0.75 + 0.25 * n.y);
            fragSun = lightColor * diffuse;
            vec3 h = normalize(v - lightDir);
            float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * step(0.001, diffuse);
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPos - pos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                fog = f * f * (3.0 - 2.0 * f);
            }
            fragAdd = vec4(lightColor * spec, fog);
            float edge = 1.0 - max(dot(n, v), 0.0);
            fragRim = rim * (edge * edge * edge);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// Pairs with PlainFragment, not Fragment: it hands over finished light terms where Fragment
    /// expects a position and a normal. The light, view, rim and fog range uniforms are read in
    /// this stage, but the fog colour and emission in the fragment stage. Uniforms belong to the
    /// linked program, so the caller sets them by the same names for both lit families.
    /// </summary>
    public const string PlainVertex = "#version 330\n" + PlainVertexBody;

    /// <summary>
    /// As with the other instanced stages, mvp carries only what is common to the whole group, and
    /// the per-copy matrix comes from the attribute. The normal matrix is inverted for each vertex
    /// here, as there is no per-copy uniform to hold it. A copy scaled to zero on an axis has no
    /// inverse, so its normals would be undefined.
    /// </summary>
    public const string PlainVertexInstanced = "#version 330\n#define INSTANCED\n" + PlainVertexBody;

    /// <summary>
    /// The lit surface for a renderer that draws every pixel on the CPU: the light, the highlight, the rim
    /// and the fog are worked out per corner (the scenery is flat-faced, so this hardly shows), and a pixel
    /// costs its texture and its shadow lookups only.
    /// </summary>
    public const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec4 fragAdd;
        in vec3 fragRim;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow shadowMapMoving;
        uniform vec4 movingRect;
        uniform float shadowStill;
        uniform float shadowMoving;
        uniform float detailOn;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 emission;
        uniform float texScale;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
            if (detailOn > 0.5)
            {
                float mask = texture(texture1, fragTexCoord).a;
                vec4 detail = texture(texture2, fragTexCoord);
                base.rgb = mix(base.rgb, detail.rgb, clamp(mask * detail.a, 0.0, 1.0));
            }
            float lit = 1.0;
            vec3 p = fragLight;
            if (fragSun.r + fragSun.g + fragSun.b > 0.0 && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                if (shadowStill > 0.5) lit = texture(shadowMap, p);
                if (shadowMoving > 0.5 && all(greaterThan(p.xy, movingRect.xy)) && all(lessThan(p.xy, movingRect.zw)))
                    lit = min(lit, texture(shadowMapMoving, p));
            }
            vec3 color = base.rgb * (fragAmbient + fragSun * lit) + fragAdd.rgb * lit + emission + fragRim;
            finalColor = vec4(mix(color, fogColor, fragAdd.a), base.a);
        }
        """;

    /// <summary>
    /// Reads no normal and no model matrix, since nothing here is lit, shadowed or fogged; the
    /// corner's colour and texture coordinates go through unchanged. The inputs are declared again
    /// instead of taken from VertexInputs, so a change to the instance slot there has to be
    /// repeated here and in the depth body, or one instance buffer layout would no longer suit all
    /// the programs.
    /// </summary>
    private const string UnlitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// Pairs with UnlitFragment, which applies texScale to the main texture only: the detail mask
    /// and detail albedo are read at the unscaled coordinates passed from here, as in the lit
    /// fragment stages.
    /// </summary>
    public const string UnlitVertex = "#version 330\n" + UnlitVertexBody;

    /// <summary>
    /// The order of multiplication matters: the instance matrix moves the corner into place first,
    /// then mvp projects it. With three copies the same mesh is run three times, and only
    /// instanceTransform differs between the runs.
    /// </summary>
    public const string UnlitVertexInstanced = "#version 330\n#define INSTANCED\n" + UnlitVertexBody;

    /// <summary>Surfaces that make their own light (the sky, lamps): their colour at any distance, no fog.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform float detailOn;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float texScale;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
            if (detailOn > 0.5)
            {
                float mask = texture(texture1, fragTexCoord).a;
                vec4 detail = texture(texture2, fragTexCoord);
                base.rgb = mix(base.rgb, detail.rgb, clamp(mask * detail.a, 0.0, 1.0));
            }
            finalColor = vec4(base.rgb + emission, base.a);
        }
        """;

    /// <summary>
    /// Only the position is needed, because the depth the rasteriser stores comes from gl_Position.
    /// For a stored depth to match a later lookup, mvp in this pass has to equal the lightVP given
    /// to the lit shaders, times the model matrix in the ordinary variant. No texture is read and
    /// nothing is discarded, so a caster with transparent texels still throws the shadow of its
    /// whole triangles.
    /// </summary>
    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Draws one caster per call, its placement already inside mvp. Pairs with the empty
    /// DepthFragment, which writes no colour, while the depth test and depth write still happen
    /// outside the shader.
    /// </summary>
    public const string DepthVertex = "#version 330\n" + DepthVertexBody;

    /// <summary>
    /// Here mvp is the sun's view and projection without a copy's placement. The copies should get
    /// the same matrices as in the lit pass, or their shadows come away from the bodies that cast
    /// them.
    /// </summary>
    public const string DepthVertexInstanced = "#version 330\n#define INSTANCED\n" + DepthVertexBody;

    /// <summary>The shadow maps keep depth only: nothing to colour.</summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;
}
