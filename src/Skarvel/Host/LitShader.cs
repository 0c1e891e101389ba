namespace Skarvel.Host;

/// <summary>
/// The one shader every surface is drawn with: material colour × texture × vertex colour, lit by
/// up to four directional or point lights plus ambient light, with a little specular, emission and
/// optional fog. GLSL 330, attribute and uniform names as raylib binds them.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform; // xy: scale, zw: offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y); // pictures are stored top row first
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage for many copies of one mesh in one call: each copy's model matrix comes
    /// as a per-instance attribute, and mvp holds view × projection only.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform; // xy: scale, zw: offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y); // pictures are stored top row first
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform int unlit;
        uniform int opaque;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightVec[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        uniform vec3 viewPos;
        uniform vec4 fog; // rgb: colour, a: density
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;
            vec3 color = albedo.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 diffuse = ambient;
                vec3 highlight = vec3(0.0);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= lightCount) break;
                    vec3 l;
                    float att = 1.0;
                    if (lightType[i] == 0) l = -normalize(lightVec[i]);
                    else
                    {
                        vec3 d = lightVec[i] - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 0.0001);
                        float k = clamp(1.0 - dist / max(lightRange[i], 0.0001), 0.0, 1.0);
                        att = k * k;
                    }
                    float ndl = max(dot(n, l), 0.0);
                    diffuse += lightColor[i] * ndl * att;
                    if (ndl > 0.0) highlight += lightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.12 * att;
                }
                color = albedo.rgb * diffuse + highlight;
            }
            color += emission;
            if (fog.a > 0.0)
            {
                float d = length(viewPos - fragPosition) * fog.a;
                color = mix(fog.rgb, color, clamp(exp(-d * d), 0.0, 1.0));
            }
            finalColor = vec4(color, opaque == 1 ? 1.0 : albedo.a);
        }
        """;
}
