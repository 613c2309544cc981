#version 430 core
in vec4 vColor;
in vec3 vLightPos;
in vec3 vLightPosFar;
uniform sampler2DShadow _ShadowMap;
uniform int _ShadowTaps;
uniform float _ShadowTexel;
uniform float _ShadowStrength;
uniform vec4 _ShadowShade;
out vec4 fragColor;

float inRange(vec3 p) { return p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0 ? 0.0 : 1.0; }

// The lit meshes' lookup: 1 the bilinear 2 x 2 comparison, 2 four of them a texel either side.
float lit(vec3 p)
{
    if (inRange(p) < 0.5) return 1.0;
    float z = p.z - 0.0015;
    if (_ShadowTaps == 1) return texture(_ShadowMap, vec3(p.xy, z));
    float d = _ShadowTexel;
    return (texture(_ShadowMap, vec3(p.xy + vec2(-d, -d), z)) + texture(_ShadowMap, vec3(p.xy + vec2(d, -d), z))
          + texture(_ShadowMap, vec3(p.xy + vec2(-d, d), z)) + texture(_ShadowMap, vec3(p.xy + vec2(d, d), z))) * 0.25;
}

// Shadows of things farther away count fully; the neighbouring blades' own, which cover most of a dense
// lawn's lower half, count half, so the lawn keeps its depth without going dull.
float shadowFactor()
{
    float near = lit(vLightPos);
    // Fully lit needs no second look.
    if (near >= 1.0) return 1.0;
    float far = inRange(vLightPosFar) > 0.5 ? texture(_ShadowMap, vec3(vLightPosFar.xy, vLightPosFar.z - 0.0015)) : 1.0;
    return mix(1.0, min(far, 0.5 * (near + far)), _ShadowStrength);
}

void main()
{
    // Far blades thin out with a screen-space dither instead of blending, so no sorting is needed.
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    if (vColor.a < 0.02 || dither > vColor.a) discard;
    vec3 color = vColor.rgb;
    // In shadow a blade keeps the ambient share of its light, as the ground under it does.
    if (_ShadowTaps > 0) color *= mix(_ShadowShade.rgb, vec3(1.0), shadowFactor());
    fragColor = vec4(color, 1.0);
}
