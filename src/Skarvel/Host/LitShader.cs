namespace Skarvel.Host;

/// <summary>
/// The shader every surface is drawn with: material colour × texture × vertex colour, lit by up to
/// four directional or point lights plus ambient light, with a little specular, emission and
/// optional fog, compiled in variants that leave out what a surface does not need. GLSL 330,
/// attribute and uniform names as raylib binds them.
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
            // the normal matrix, inverse(m) transposed, is m's cofactor matrix over its determinant:
            // three cross products instead of an inverse per vertex, the sign kept for mirrored copies
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cofactor * vertexNormal * side);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// What one compiled fragment program does, chosen per draw: software rasterisers run every
    /// branch of a shader for every pixel (a uniform "if" does not skip the other side), so an
    /// unlit surface, an untextured one, a scene without fog and a surface no point light reaches
    /// each get a program that leaves that work out instead of switching it off with a uniform.
    /// </summary>
    /// <param name="Lights">bit i set: light slot i is evaluated (slots beyond the bits are not).</param>
    /// <param name="PointLights">bit i set: light slot i is a point light, else directional.</param>
    public readonly record struct Variant(bool Instanced, bool Unlit, bool Textured, bool Fog, int Lights, int PointLights)
    {
        /// <summary>The variant for one surface; an unlit surface ignores the lights.</summary>
        public static Variant For(bool instanced, bool unlit, bool textured, bool fog, int lights, int pointLights) =>
            unlit ? new Variant(instanced, true, textured, fog, 0, 0) : new Variant(instanced, false, textured, fog, lights & AllSlots, pointLights & lights & AllSlots);
    }

    const int AllSlots = (1 << MaxLights) - 1;

    /// <summary>
    /// The fragment stage of a variant: material colour × texture × vertex colour; lit ones add
    /// ambient light and, per evaluated slot, diffuse light and a little specular (point lights
    /// fade to nothing at their range); then emission and fog. Directional slots hold the unit
    /// vector toward the light.
    /// </summary>
    public static string Fragment(Variant v)
    {
        var sb = new System.Text.StringBuilder(2048);
        sb.Append("""
            #version 330
            in vec3 fragPosition;
            in vec2 fragTexCoord;
            in vec4 fragColor;
            in vec3 fragNormal;
            uniform sampler2D texture0;
            uniform vec4 baseColor;
            uniform vec3 emission;
            uniform int opaque;
            uniform vec3 ambient;
            uniform vec3 lightVec[4];
            uniform vec3 lightColor[4];
            uniform float lightRange[4];
            uniform vec3 viewPos;
            uniform vec4 fog; // rgb: colour, a: density
            out vec4 finalColor;
            // x to the 24th in five products: a software rasteriser's pow is a log, a product and an exp per pixel
            float Pow24(float x)
            {
                float x2 = x * x;
                float x4 = x2 * x2;
                float x8 = x4 * x4;
                return x8 * x8 * x8;
            }
            void main()
            {

            """);
        sb.Append(v.Textured ? "    vec4 albedo = texture(texture0, fragTexCoord) * baseColor * fragColor;\n" : "    vec4 albedo = baseColor * fragColor;\n");
        if (v.Unlit) sb.Append("    vec3 color = albedo.rgb;\n");
        else
        {
            sb.Append("""
                    vec3 n = normalize(fragNormal);
                    if (!gl_FrontFacing) n = -n;
                    vec3 diffuse = ambient;

                """);
            if (v.Lights != 0)
                sb.Append("""
                        vec3 v = normalize(viewPos - fragPosition);
                        vec3 highlight = vec3(0.0);
                        vec3 l;
                        float ndl;

                    """);
            for (int i = 0; i < MaxLights; i++)
            {
                if ((v.Lights & (1 << i)) == 0) continue;
                if ((v.PointLights & (1 << i)) == 0)
                    sb.Append($$"""
                            l = lightVec[{{i}}];
                            ndl = max(dot(n, l), 0.0);
                            diffuse += lightColor[{{i}}] * ndl;
                            if (ndl > 0.0) highlight += lightColor[{{i}}] * Pow24(max(dot(n, normalize(l + v)), 0.0)) * 0.12;

                        """);
                else
                    sb.Append($$"""
                            {
                                vec3 d = lightVec[{{i}}] - fragPosition;
                                float dist = length(d);
                                l = d / max(dist, 0.0001);
                                float k = clamp(1.0 - dist / max(lightRange[{{i}}], 0.0001), 0.0, 1.0);
                                float att = k * k;
                                ndl = max(dot(n, l), 0.0);
                                diffuse += lightColor[{{i}}] * ndl * att;
                                if (ndl > 0.0) highlight += lightColor[{{i}}] * Pow24(max(dot(n, normalize(l + v)), 0.0)) * 0.12 * att;
                            }

                        """);
            }
            sb.Append(v.Lights != 0 ? "    vec3 color = albedo.rgb * diffuse + highlight;\n" : "    vec3 color = albedo.rgb * diffuse;\n");
        }
        sb.Append("    color += emission;\n");
        if (v.Fog)
            sb.Append("""
                    float fd = length(viewPos - fragPosition) * fog.a;
                    color = mix(fog.rgb, color, clamp(exp(-fd * fd), 0.0, 1.0));

                """);
        sb.Append("    finalColor = vec4(color, opaque == 1 ? 1.0 : albedo.a);\n}\n");
        return sb.ToString();
    }
}
