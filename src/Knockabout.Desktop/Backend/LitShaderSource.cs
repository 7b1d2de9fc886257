namespace Knockabout.Desktop.Backend;

/// <summary>The GLSL 330 sources of the one lit shader, with an instanced variant of its vertex stage.</summary>
internal static class LitShaderSource
{
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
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
            fragPosition = vec3(model * vec4(vertexPosition, 1.0));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    public const string Vertex = "#version 330\n" + VertexBody;

    public const string VertexInstanced = "#version 330\n#define INSTANCED\n" + VertexBody;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;   // main texture
        uniform sampler2D texture1;   // detail mask: its alpha says where the detail goes
        uniform sampler2D texture2;   // detail albedo
        uniform sampler2D shadowMap;  // depth seen from the sun
        uniform mat4 lightVP;
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;        // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end; no fog when end <= start
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float texScale;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
            float mask = texture(texture1, fragTexCoord).a;
            vec4 detail = texture(texture2, fragTexCoord);
            base.rgb = mix(base.rgb, detail.rgb, clamp(mask * detail.a, 0.0, 1.0));
            vec3 color;
            if (unlit > 0.5)
            {
                color = base.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                float lit = 1.0;
                if (shadowOn > 0.5 && diffuse > 0.0)
                {
                    vec4 ls = lightVP * vec4(fragPosition, 1.0);
                    vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
                    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                    {
                        // Slope-scaled bias against acne; 3×3 samples soften the edge.
                        float bias = max(0.0015 * (1.0 - diffuse), 0.0004);
                        float sum = 0.0;
                        for (int x = -1; x <= 1; x++)
                        for (int y = -1; y <= 1; y++)
                            sum += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
                        lit = sum / 9.0;
                    }
                }
                diffuse *= lit;
                // Sky from above, bounce from below: flat ambient looks dead.
                float hemi = 0.75 + 0.25 * n.y;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(v - lightDir);
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * lit * step(0.001, diffuse);
                color = base.rgb * (ambientColor * hemi + lightColor * diffuse) + lightColor * spec + emission;
            }
            // Unlit surfaces (the sky, lamps) keep their colour at any distance.
            if (unlit < 0.5 && fogRange.y > fogRange.x)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
