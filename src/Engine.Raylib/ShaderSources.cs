namespace Tarvel.Engine.Raylib;

/// <summary>GLSL 330 sources of the engine's programs. Every program is instanced: instanceTransform plus a tint and an emission per instance.</summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;

        uniform mat4 u_viewProj;
        uniform vec4 u_mainSt;
        uniform float u_vertexColor;
        uniform float u_depthOffset;
        uniform vec4 u_time;
        uniform vec4 u_params[4];
        uniform mat4 u_shadowMatrix;

        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        flat out vec4 v_emission;
        #ifdef SHADOWS
        out vec4 v_shadow;
        #endif

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #ifdef WIND
            // Vertex alpha weights the sway; the sway grows with height.
            float sway = (u_params[0].x > 0.0 ? u_params[0].x : 0.12) * vertexColor.a;
            float phase = u_time.y * 1.7 + world.x * 0.35 + world.z * 0.27;
            world.xz += vec2(sin(phase), cos(phase * 0.8)) * sway;
        #endif
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            v_normal = m * (vertexNormal / max(s2, vec3(1e-12)));
            v_world = world.xyz;
            v_uv = vertexTexCoord * u_mainSt.xy + u_mainSt.zw;
            vec4 vc = mix(vec4(1.0), vertexColor, u_vertexColor);
            v_color = instanceColor * vc;
            v_emission = instanceEmission;
        #ifdef SHADOWS
            v_shadow = u_shadowMatrix * world;
        #endif
            gl_Position = u_viewProj * world;
            gl_Position.z -= u_depthOffset * 0.00002 * gl_Position.w;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        flat in vec4 v_emission;
        #ifdef SHADOWS
        in vec4 v_shadow;
        #endif

        uniform sampler2D u_mainTex;
        uniform sampler2D u_tex1;
        uniform sampler2D u_shadowMap;
        uniform vec4 u_params[4];
        uniform vec3 u_cameraPos;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform int u_pointCount;
        uniform vec4 u_pointPos[8];
        uniform vec4 u_pointColor[8];
        uniform vec4 u_spotDir[8];
        uniform int u_fogMode;
        uniform vec3 u_fogColor;
        uniform vec3 u_fogParams;
        uniform vec4 u_air;
        uniform vec4 u_airTint;
        uniform vec4 u_time;
        uniform float u_opaque;
        uniform float u_textured;
        uniform float u_additive;
        uniform float u_twoSided;
        uniform vec4 u_shadowParams;

        out vec4 fragColor;

        float shadowAt(vec3 n)
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            if (u_shadowParams.x <= 0.0) return 1.0;
            vec3 p = v_shadow.xyz / v_shadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = u_shadowParams.y * (1.0 + 2.0 * (1.0 - abs(dot(n, u_lightDir))));
            float texel = u_shadowParams.z;
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    lit += (p.z - bias > texture(u_shadowMap, p.xy + vec2(x, y) * texel * 0.5).r) ? 0.0 : 1.0;
            float s = lit * 0.25;
            return mix(1.0, s, u_shadowParams.w);
        #endif
        }

        vec3 lighting(vec3 n)
        {
            vec3 sum = u_ambient;
            float d = max(dot(n, -u_lightDir), 0.0);
            if (d > 0.0) sum += u_lightColor * d * shadowAt(n);
            for (int i = 0; i < u_pointCount; i++)
            {
                vec3 toL = u_pointPos[i].xyz - v_world;
                float dist = length(toL);
                float range = u_pointPos[i].w;
                if (dist >= range) continue;
                vec3 l = toL / max(dist, 1e-4);
                float r = dist / range;
                float att = clamp(1.0 - r * r, 0.0, 1.0);
                att = att * att / (1.0 + 25.0 * r * r);
                float cosOuter = u_spotDir[i].w;
                if (cosOuter > -1.5)
                {
                    float c = dot(-l, u_spotDir[i].xyz);
                    att *= smoothstep(cosOuter, mix(cosOuter, 1.0, 0.2), c);
                }
                sum += u_pointColor[i].rgb * att * max(dot(n, l), 0.0);
            }
            return sum;
        }

        vec3 fog(vec3 c)
        {
            float dist = length(v_world - u_cameraPos);
            vec3 target = u_additive > 0.5 ? vec3(0.0) : u_fogColor;
            if (u_airTint.a > 0.0 && u_air.y > u_air.x)
            {
                float t = clamp((dist - u_air.x) / (u_air.y - u_air.x), 0.0, 1.0) * u_air.z * u_airTint.a;
                c = mix(c, u_additive > 0.5 ? vec3(0.0) : u_airTint.rgb, t);
            }
            if (u_fogMode == 0) return c;
            float f;
            if (u_fogMode == 1) f = clamp((u_fogParams.z - dist) / max(u_fogParams.z - u_fogParams.y, 1e-4), 0.0, 1.0);
            else if (u_fogMode == 2) f = exp(-u_fogParams.x * dist);
            else { float k = u_fogParams.x * dist; f = exp(-k * k); }
            return mix(target, c, f);
        }

        vec3 normalDir()
        {
            vec3 n = normalize(v_normal);
            if (u_twoSided > 0.5 && !gl_FrontFacing) n = -n;
            return n;
        }

        void main()
        {
            // Untextured materials skip the sampler (the engine's white texture would not change the colour).
            vec4 base = u_textured > 0.5 ? texture(u_mainTex, v_uv) * v_color : v_color;
        #if defined(FESTIVAL)
            // Paper printed with a dye pattern (by pattern number) and a trim band near the uv edges.
            float pattern = u_params[2].x;
            vec2 g = v_uv * 8.0;
            float mark = pattern < 0.0 ? 0.0
                : mod(pattern, 3.0) < 1.0 ? step(0.5, fract(g.x + g.y))
                : mod(pattern, 3.0) < 2.0 ? step(length(fract(g) - 0.5), 0.28)
                : step(0.5, fract(g.y));
            base.rgb = mix(base.rgb, base.rgb * u_params[0].rgb, mark * u_params[0].a);
            float edge = min(min(v_uv.x, 1.0 - v_uv.x), min(v_uv.y, 1.0 - v_uv.y));
            base.rgb = mix(base.rgb, u_params[1].rgb, step(edge, 0.06) * u_params[1].a);
        #endif
        #if defined(HALO)
            float r = length(v_uv - 0.5) * 2.0;
            float glow = pow(clamp(1.0 - r, 0.0, 1.0), 2.0);
            fragColor = vec4(v_color.rgb * glow * v_color.a, glow * v_color.a);
            return;
        #endif
        #if defined(STORM)
            // v carries the height offset (-16 bottom, 224 top); the weather texture scrolls sideways.
            float h = clamp((v_uv.y + 16.0) / 240.0, 0.0, 1.0);
            vec4 w = texture(u_mainTex, vec2(v_uv.x * 6.0 + u_time.y * 0.02, h * 1.5 - u_time.y * 0.05));
            float a = (0.35 + 0.45 * w.r) * (1.0 - h * 0.7) * (0.75 + 0.25 * u_params[0].y);
            fragColor = vec4(fog(mix(vec3(0.55, 0.5, 0.42), w.rgb, 0.4) * (u_ambient + u_lightColor * 0.5)), a);
            return;
        #endif
        #if defined(VEIL)
            vec4 w = texture(u_mainTex, v_uv * 2.0 + vec2(u_time.y * 0.1, u_time.y * 0.03));
            fragColor = vec4(vec3(0.72, 0.62, 0.45) * (0.8 + 0.2 * w.r), clamp(u_params[0].x, 0.0, 1.0) * (0.5 + 0.5 * w.r));
            return;
        #endif
            vec3 c;
        #if defined(UNLIT)
            c = base.rgb;
        #elif defined(FX)
            c = mix(base.rgb, base.rgb * lighting(normalDir()), clamp(v_emission.w, 0.0, 1.0));
        #else
            c = base.rgb * lighting(normalDir());
        #endif
        #if !defined(FX)
            c += v_emission.rgb;
        #endif
            c = fog(c);
            float alpha = u_opaque > 0.5 ? 1.0 : base.a;
            if (u_additive > 0.5) c *= base.a;
            fragColor = vec4(c, alpha);
        }
        """;

    /// <summary>Depth-only pass for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 u_viewProj;
        void main() { gl_Position = u_viewProj * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public static string Define(ShaderProgram p) => p switch
    {
        ShaderProgram.Unlit => "UNLIT",
        ShaderProgram.Fx => "FX",
        ShaderProgram.Festival => "FESTIVAL",
        ShaderProgram.Halo => "HALO",
        ShaderProgram.Storm => "STORM",
        ShaderProgram.Veil => "VEIL",
        ShaderProgram.Wind => "WIND",
        _ => "LIT",
    };

    /// <summary>A source with a define inserted after the version line.</summary>
    public static string With(string source, string define) =>
        source.Replace("#version 330\n", "#version 330\n#define " + define + "\n", StringComparison.Ordinal);
}
