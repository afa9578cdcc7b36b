namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the desktop shaders. One lit source is compiled once per surface kind with a define, and once more per registered surface variant drawn with it.</summary>
static class ShaderSources
{
    /// <summary>The lit fragment source for a kind's define, with a surface variant's uniforms and code put in.</summary>
    public static string Surface(string define, Engine.SurfaceVariant? variant) =>
        "#version 330\n#define " + define + "\n" + SurfaceFragment
            .Replace("// VARIANT DECLARATIONS", variant?.Declarations ?? "")
            .Replace("// VARIANT SURFACE", variant?.Surface ?? "");

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 vPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vUV;
        out vec4 vShadow;
        out vec2 vUV2;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vUV2 = vertexTexCoord2;
            vPos = wp.xyz;
            vNormal = normalize(mat3(matNormal) * vertexNormal);
            vColor = vertexColor;
            vUV = vertexTexCoord;
            vShadow = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        in vec3 vPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vUV;
        in vec4 vShadow;
        in vec2 vUV2;
        uniform sampler2D texture0;
        uniform sampler2D overlayMap;
        uniform float useOverlay;
        uniform sampler2D emissionMap;
        uniform float useEmissionMap;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform float useTexture;
        uniform vec2 texScale;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec4 lightDir[8];
        uniform vec4 lightColor[8];
        uniform float shadowOn;
        uniform float shadowTexel;
        uniform sampler2D lampMap;
        uniform vec4 lampMapRect;
        uniform float lampMapOn;
        uniform float _Time_scale;
        uniform vec4 _Glass_color;
        // VARIANT DECLARATIONS
        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
            if (shadowOn < 0.5) return 1.0;
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.003 * (1.0 - clamp(dot(n, sunDir), 0.0, 1.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        vec3 lamps(vec3 n, vec3 base)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 8; i++)
            {
                if (i >= lightCount) break;
                vec3 L = lightPos[i].xyz - vPos;
                float d = length(L);
                float range = lightPos[i].w;
                if (d >= range) continue;
                L /= max(d, 1e-4);
                float att = 1.0 - d / range;
                att *= att;
                float cone = 1.0;
                if (lightDir[i].w > -1.5)
                {
                    float c = dot(-L, lightDir[i].xyz);
                    cone = smoothstep(lightDir[i].w, lightColor[i].w, c);
                }
                // wrap the diffuse a little so lamp pools read on the road
                float ndl = clamp(dot(n, L) * 0.8 + 0.2, 0.0, 1.0);
                sum += lightColor[i].rgb * ndl * att * cone;
            }
            return sum * base;
        }

        // the still lamps, read from their light map: made for an upward face on the ground, walls take a little less
        // and anything well above the lamps' ground fades out
        vec3 mappedLamps(vec3 n, vec3 base)
        {
            if (lampMapOn < 0.5) return vec3(0.0);
            vec2 uv = (vPos.xz - lampMapRect.xy) * lampMapRect.zw;
            if (uv.x <= 0.0 || uv.y <= 0.0 || uv.x >= 1.0 || uv.y >= 1.0) return vec3(0.0);
            vec4 m = texture(lampMap, uv);
            float facing = n.y >= 0.0 ? mix(0.6, 1.0, n.y) : 0.6 * (1.0 + n.y);
            float height = 1.0 - smoothstep(5.0, 14.0, vPos.y - m.a);
            return m.rgb * (facing * height) * base;
        }

        vec3 hemisphere(vec3 n)
        {
            float h = n.y;
            return h >= 0.0 ? mix(ambEquator, ambSky, h) : mix(ambEquator, ambGround, -h);
        }

        vec3 applyFog(vec3 c)
        {
            if (fogParams.z < 0.5) return c;
            float d = length(vPos - camPos);
            float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            return mix(fogColor, c, f);
        }

        void main()
        {
            vec4 tex = useTexture > 0.5 ? texture(texture0, vUV * texScale) : vec4(1.0);
            vec4 base = vColor * colDiffuse * tex;
            // painted detail (windows on a wall) over the surface's own colour
            if (useOverlay > 0.5)
            {
                vec4 o = texture(overlayMap, vUV2);
                base.rgb = mix(base.rgb, o.rgb, o.a);
            }
            vec3 n = normalize(vNormal);
            // our front faces wind clockwise, which GL calls back faces
            if (gl_FrontFacing) n = -n;
            vec3 V = normalize(camPos - vPos);
            vec3 glow = emission.rgb;
            if (useEmissionMap > 0.5) glow *= texture(emissionMap, vUV2).rgb;
            float shine = 0.0;
            float alpha = base.a;

            float t = _Time_scale;
            // VARIANT SURFACE
        #ifdef GLASS
            base.rgb *= _Glass_color.rgb;
            alpha = _Glass_color.a * base.a;
            shine = 1.0;
        #endif
        #if defined(UNLIT) || defined(EMISSIVE)
            vec3 c = base.rgb + glow;
        #else
            float ndl = max(dot(n, sunDir), 0.0);
            float sh = ndl > 0.0 ? sunShadow(n) : 1.0;
            vec3 light = hemisphere(n) + sunColor * ndl * sh;
            vec3 c = base.rgb * light + lamps(n, base.rgb) + mappedLamps(n, base.rgb) + glow;
            if (shine > 0.0)
            {
                vec3 H = normalize(sunDir + V);
                float specular = pow(max(dot(n, H), 0.0), 48.0) * sh;
                float fres = pow(1.0 - max(dot(n, V), 0.0), 4.0);
                c += sunColor * specular * shine + ambSky * fres * shine * 0.35;
            }
        #endif
        #if defined(TRANSPARENT) || defined(GLASS)
            finalColor = vec4(applyFog(c), alpha);
        #else
            finalColor = vec4(applyFog(c), 1.0);
        #endif
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 vDir;
        void main()
        {
            vDir = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 vDir;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float _AtmosphereThickness;
        uniform vec4 _GroundColor;
        uniform vec4 _CTint;
        uniform float _Exposure;
        uniform float _Time_scale;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p); vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
        }
        float fbm(vec2 p)
        {
            float v = 0.0; float a = 0.5;
            for (int i = 0; i < 5; i++) { v += a * noise(p); p *= 2.03; a *= 0.5; }
            return v;
        }

        void main()
        {
            vec3 d = normalize(vDir);
            float day = clamp((1.0 - _AtmosphereThickness) / 0.4, 0.0, 1.0);
            vec3 zenith = mix(vec3(0.015, 0.02, 0.06), colDiffuse.rgb, day);
            vec3 horizon = _GroundColor.rgb;
            float h = d.y;
            vec3 c = h >= 0.0 ? mix(horizon, zenith, pow(clamp(h, 0.0, 1.0), 0.45)) : mix(horizon, horizon * 0.55, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(d, sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 6.0 + pow(s, 12.0) * 0.25) * step(0.0, sunDir.y + 0.05);
            if (h > 0.0)
            {
                vec2 uv = d.xz / (h + 0.15) * 1.3 + vec2(_Time_scale * 0.004, 0.0);
                float cl = smoothstep(0.5, 0.85, fbm(uv));
                vec3 cloud = _CTint.rgb * mix(0.25, 1.0, day);
                c = mix(c, cloud, cl * clamp(h * 5.0, 0.0, 1.0) * 0.85);
                // a few stars once the sun is gone
                float star = step(0.9985, hash(floor(d.xz / (h + 0.3) * 300.0)));
                c += vec3(star) * (1.0 - day) * (1.0 - cl) * clamp(h * 3.0, 0.0, 1.0);
            }
            finalColor = vec4(c * _Exposure, 1.0);
        }
        """;

    /// <summary>
    /// Race lines: the vertex colour turns towards the warning colour as the global "_Danger" rises, and the line fades
    /// out within <c>fadeDistance</c> of the global "_Player_pos" (vertices arrive in world space).
    /// </summary>
    public const string RaceLineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 vPos;
        out vec4 vColor;
        void main()
        {
            vPos = vertexPosition;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string RaceLineFragment = """
        #version 330
        in vec3 vPos;
        in vec4 vColor;
        uniform float _Danger;
        uniform vec4 _Player_pos;
        uniform vec4 warningColor;
        uniform float fadeDistance;
        out vec4 finalColor;
        void main()
        {
            float danger = clamp(_Danger, 0.0, 1.0);
            vec4 c = vec4(mix(vColor.rgb, warningColor.rgb, danger), vColor.a);
            if (fadeDistance > 0.0) c.a *= clamp(distance(vPos, _Player_pos.xyz) / fadeDistance, 0.0, 1.0);
            finalColor = c;
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
