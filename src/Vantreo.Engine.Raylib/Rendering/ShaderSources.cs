namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>GLSL 330 sources of the desktop shaders. One lit source is compiled per surface kind, surface variant and set of features a draw needs.</summary>
static class ShaderSources
{
    /// <summary>
    /// The lit vertex and fragment sources for a kind's define, a set of <see cref="SurfaceFeatures"/> and the number of
    /// lamps lit per pixel, with a surface variant's uniforms and code put in. Each feature left out is code a software
    /// GL does not run per pixel (a branch on a uniform costs every pixel both sides there) and outputs it does not set
    /// up per triangle; the lamp loop is as long as the draw's lamps, as a loop cut short at a count still costs a
    /// software GL every turn of it.
    /// </summary>
    public static (string Vertex, string Fragment) Surface(string define, Engine.SurfaceVariant? variant, SurfaceFeatures features, int lamps)
    {
        if ((features & SurfaceFeatures.Lights) == 0) lamps = 0;
        var head = "#version 330\n#define " + define + "\n" + Defines(define, variant, features)
            + (lamps > 0 ? "#define LAMPS " + lamps + "\n" : "");
        var fragment = head + SurfaceFragment
            .Replace("// VARIANT DECLARATIONS", variant?.Declarations ?? "")
            .Replace("// VARIANT SURFACE", variant?.Surface ?? "");
        return (head + SurfaceVertex, fragment);
    }

    static string Defines(string define, Engine.SurfaceVariant? variant, SurfaceFeatures f)
    {
        var code = (variant?.Declarations ?? "") + (variant?.Surface ?? "");
        var lit = define is not ("UNLIT" or "EMISSIVE");
        // the sun's glint needs the view direction; only glass and variants that set a shine have one
        var specular = lit && (define == "GLASS" || code.Contains("shine", StringComparison.Ordinal));
        var lights = lit && (f & SurfaceFeatures.Lights) != 0;
        var lampMap = lit && (f & SurfaceFeatures.LampMap) != 0;
        var d = "";
        if ((f & SurfaceFeatures.Texture) != 0) d += "#define TEXTURED\n";
        if ((f & SurfaceFeatures.Overlay) != 0) d += "#define OVERLAY\n";
        if ((f & SurfaceFeatures.EmissionMap) != 0) d += "#define EMISSION_MAP\n";
        if ((f & (SurfaceFeatures.Overlay | SurfaceFeatures.EmissionMap)) != 0) d += "#define UV2\n";
        if (lit && (f & SurfaceFeatures.Shadow) != 0) d += "#define SHADOW\n";
        if (lights) d += "#define LIGHTS\n";
        if (lampMap) d += "#define LAMP_MAP\n";
        if ((f & SurfaceFeatures.Fog) != 0) d += "#define FOG\n";
        if (specular) d += "#define SPECULAR\n";
        if (lit) d += "#define NORMAL\n";
        if (lights || lampMap || specular || code.Contains("vPos", StringComparison.Ordinal)) d += "#define WORLD_POS\n";
        if ((f & SurfaceFeatures.Texture) != 0 || code.Contains("vUV", StringComparison.Ordinal)) d += "#define UV\n";
        return d;
    }

    // the fog is worked out per vertex as the distance to the camera, which stays true across a big ground triangle
    // where a per-vertex fog factor would not
    const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 camPos;
        out vec4 vColor;
        #ifdef WORLD_POS
        out vec3 vPos;
        #endif
        #ifdef NORMAL
        out vec3 vNormal;
        #endif
        #ifdef UV
        out vec2 vUV;
        #endif
        #ifdef SHADOW
        out vec4 vShadow;
        #endif
        #ifdef UV2
        out vec2 vUV2;
        #endif
        #if defined(FOG) && !defined(WORLD_POS)
        out vec3 vEye;
        #endif
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vColor = vertexColor;
        #ifdef WORLD_POS
            vPos = wp.xyz;
        #endif
        #ifdef NORMAL
            vNormal = normalize(mat3(matNormal) * vertexNormal);
        #endif
        #ifdef UV
            vUV = vertexTexCoord;
        #endif
        #ifdef SHADOW
            vShadow = lightVP * wp;
        #endif
        #ifdef UV2
            vUV2 = vertexTexCoord2;
        #endif
        #if defined(FOG) && !defined(WORLD_POS)
            vEye = wp.xyz - camPos;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string SurfaceFragment = """
        in vec4 vColor;
        #ifdef WORLD_POS
        in vec3 vPos;
        #endif
        #ifdef NORMAL
        in vec3 vNormal;
        #endif
        #ifdef UV
        in vec2 vUV;
        #endif
        #ifdef SHADOW
        in vec4 vShadow;
        #endif
        #ifdef UV2
        in vec2 vUV2;
        #endif
        #if defined(FOG) && !defined(WORLD_POS)
        in vec3 vEye;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D overlayMap;
        uniform sampler2D emissionMap;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec2 texScale;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambEquator;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 lightPos[8];
        uniform vec4 lightDir[8];
        uniform vec4 lightColor[8];
        uniform float shadowTexel;
        uniform sampler2D lampMap;
        uniform vec4 lampMapRect;
        uniform float _Time_scale;
        uniform vec4 _Glass_color;
        // VARIANT DECLARATIONS
        out vec4 finalColor;

        #ifdef SHADOW
        float sunShadow(vec3 n)
        {
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.003 * (1.0 - clamp(dot(n, sunDir), 0.0, 1.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }
        #endif

        #ifdef LIGHTS
        vec3 lamps(vec3 n, vec3 base)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < LAMPS; i++)
            {
                vec3 L = lightPos[i].xyz - vPos;
                float d = length(L);
                L /= max(d, 1e-4);
                // no branches: a software GL runs both sides of each anyway, and pays for the masking on top
                float att = max(1.0 - d / lightPos[i].w, 0.0);
                att *= att;
                float cone = lightDir[i].w > -1.5 ? smoothstep(lightDir[i].w, lightColor[i].w, dot(-L, lightDir[i].xyz)) : 1.0;
                // wrap the diffuse a little so lamp pools read on the road
                float ndl = clamp(dot(n, L) * 0.8 + 0.2, 0.0, 1.0);
                sum += lightColor[i].rgb * ndl * att * cone;
            }
            return sum * base;
        }
        #endif

        #ifdef LAMP_MAP
        // the still lamps, read from their light map: made for an upward face on the ground, walls take a little less
        // and anything well above the lamps' ground fades out
        vec3 mappedLamps(vec3 n, vec3 base)
        {
            vec2 uv = (vPos.xz - lampMapRect.xy) * lampMapRect.zw;
            if (uv.x <= 0.0 || uv.y <= 0.0 || uv.x >= 1.0 || uv.y >= 1.0) return vec3(0.0);
            vec4 m = texture(lampMap, uv);
            float facing = n.y >= 0.0 ? mix(0.6, 1.0, n.y) : 0.6 * (1.0 + n.y);
            float height = 1.0 - smoothstep(5.0, 14.0, vPos.y - m.a);
            return m.rgb * (facing * height) * base;
        }
        #endif

        vec3 hemisphere(vec3 n)
        {
            float h = n.y;
            return h >= 0.0 ? mix(ambEquator, ambSky, h) : mix(ambEquator, ambGround, -h);
        }

        vec3 applyFog(vec3 c)
        {
        #ifdef FOG
        #ifdef WORLD_POS
            float d = length(vPos - camPos);
        #else
            float d = length(vEye);
        #endif
            float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            return mix(fogColor, c, f);
        #else
            return c;
        #endif
        }

        void main()
        {
        #ifdef TEXTURED
            vec4 tex = texture(texture0, vUV * texScale);
        #else
            vec4 tex = vec4(1.0);
        #endif
            vec4 base = vColor * colDiffuse * tex;
        #ifdef OVERLAY
            // painted detail (windows on a wall) over the surface's own colour
            vec4 o = texture(overlayMap, vUV2);
            base.rgb = mix(base.rgb, o.rgb, o.a);
        #endif
            vec3 glow = emission.rgb;
        #ifdef EMISSION_MAP
            glow *= texture(emissionMap, vUV2).rgb;
        #endif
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
            vec3 n = normalize(vNormal);
            // our front faces wind clockwise, which GL calls back faces
            if (gl_FrontFacing) n = -n;
            float ndl = max(dot(n, sunDir), 0.0);
        #ifdef SHADOW
            float sh = ndl > 0.0 ? sunShadow(n) : 1.0;
        #else
            float sh = 1.0;
        #endif
            vec3 light = hemisphere(n) + sunColor * ndl * sh;
            vec3 c = base.rgb * light;
        #ifdef LIGHTS
            c += lamps(n, base.rgb);
        #endif
        #ifdef LAMP_MAP
            c += mappedLamps(n, base.rgb);
        #endif
            c += glow;
        #ifdef SPECULAR
            if (shine > 0.0)
            {
                vec3 V = normalize(camPos - vPos);
                vec3 H = normalize(sunDir + V);
                float specular = pow(max(dot(n, H), 0.0), 48.0) * sh;
                float fres = pow(1.0 - max(dot(n, V), 0.0), 4.0);
                c += sunColor * specular * shine + ambSky * fres * shine * 0.35;
            }
        #endif
        #endif
        #if defined(TRANSPARENT) || defined(GLASS)
            finalColor = vec4(applyFog(c), alpha);
        #else
            finalColor = vec4(applyFog(c), 1.0);
        #endif
        }
        """;

    // drawn after the opaque surfaces at the far plane, so only the pixels that show sky pay for its clouds and stars
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 vDir;
        void main()
        {
            vDir = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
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
