#version 330
// Flat colour times texture, for sprites, quads, rings and move dots. uShade adds a little light so
// spheres read as round; uRingInner > 0 cuts a ring out of the quad (inner radius over outer radius).
in vec3 fragWorldPos;
in vec3 fragNormal;
in vec2 fragUV;

uniform vec4 uColor;
uniform sampler2D texture0;
uniform float uShade;
uniform float uRingInner;
uniform vec3 uLightDir;

out vec4 finalColor;

void main()
{
    vec4 c = uColor * texture(texture0, fragUV);
    if (uShade > 0.5)
    {
        float key = max(dot(normalize(fragNormal), -uLightDir), 0.0);
        c.rgb *= 0.7 + 0.3 * key;
    }
    if (uRingInner > 0.0)
    {
        float r = length(fragUV - 0.5) * 2.0;
        float aa = fwidth(r);
        c.a *= smoothstep(uRingInner - aa, uRingInner, r) * (1.0 - smoothstep(1.0 - aa, 1.0, r));
    }
    if (c.a <= 0.003)
        discard;
    finalColor = c;
}
