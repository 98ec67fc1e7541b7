#version 330
// The cube body: a key light and ambient, a contrast around mid grey, and a lerp towards a soft
// environment reflection. The inside group paints a texture on every face, scaled around the face
// centre and blended over the body.
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUV;

uniform vec4 _Color;
uniform float _Contrast;
uniform float _WorldReflectionLerp;
uniform vec4 _ColorG2;
uniform float _ContrastG2;
uniform float _WorldReflectionLerpG2;
uniform float _ScaleG2;
uniform sampler2D texture0;
uniform float uHasInside;
uniform vec3 uViewDir;
uniform vec3 uLightDir;

out vec4 finalColor;

vec3 environment(vec3 dir)
{
    // A studio sky: a light floor, a bright band at the horizon, near-white above. Every part stays light:
    // the board turns every way, and a white face must read white whatever it reflects.
    float t = clamp(dir.y * 0.5 + 0.5, 0.0, 1.0);
    vec3 floorColor = vec3(0.86, 0.88, 0.92);
    vec3 horizon = vec3(0.97, 0.98, 1.0);
    vec3 sky = vec3(0.94, 0.96, 1.0);
    return t < 0.5 ? mix(floorColor, horizon, smoothstep(0.0, 0.5, t)) : mix(horizon, sky, smoothstep(0.5, 1.0, t));
}

vec3 shade(vec3 base, float contrast, float reflection, vec3 n)
{
    float key = max(dot(n, -uLightDir), 0.0);
    float fill = max(dot(n, vec3(0.6, 0.2, 0.5)), 0.0) * 0.15;
    // A light from the viewer keeps the faces turned to the player bright whatever the board's turn (seen from
    // above, below or the side alike); the key light only shades them a little.
    float facing = max(dot(n, -uViewDir), 0.0);
    vec3 lit = base * (0.58 + 0.16 * key + 0.30 * facing + fill);
    lit = (lit - 0.5) * contrast + 0.5;
    vec3 r = reflect(uViewDir, n);
    vec3 env = base * environment(r) * 1.08;
    return mix(lit, env, clamp(reflection, 0.0, 1.0));
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 color = shade(_Color.rgb, _Contrast, _WorldReflectionLerp, n);

    // Rounded look: the face darkens towards its edges and corners.
    vec2 e = abs(fragUV - 0.5) * 2.0;
    float edge = max(e.x, e.y);
    float corner = length(max(e - 0.72, 0.0)) / 0.28;
    float bevel = max(smoothstep(0.80, 1.0, edge), clamp(corner, 0.0, 1.0));
    color *= 1.0 - 0.30 * bevel;
    color += vec3(0.05) * (1.0 - smoothstep(0.0, 0.85, edge)) * max(dot(n, -uLightDir), 0.0);

    if (uHasInside > 0.5)
    {
        vec2 uv = (fragUV - 0.5) / max(_ScaleG2, 0.001) + 0.5;
        if (uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0)
        {
            // Images are stored top row first; face coordinates count up from the bottom.
            vec4 t = texture(texture0, vec2(uv.x, 1.0 - uv.y));
            vec3 inside = shade(_ColorG2.rgb * t.rgb, _ContrastG2, _WorldReflectionLerpG2, n);
            color = mix(color, inside, t.a * _ColorG2.a);
        }
    }

    finalColor = vec4(clamp(color, 0.0, 1.0), _Color.a);
}
