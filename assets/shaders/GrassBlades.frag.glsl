#version 430 core
in vec4 vColor;
in vec3 vLightPos;
uniform sampler2DShadow _ShadowMap;
uniform int _ShadowTaps;
uniform float _ShadowTexel;
uniform float _ShadowStrength;
uniform vec4 _ShadowShade;
out vec4 fragColor;

// The lit meshes' lookup: 1 the bilinear 2 x 2 comparison, 2 four of them a texel either side.
float shadowFactor()
{
    vec3 p = vLightPos;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float z = p.z - 0.0015;
    float s;
    if (_ShadowTaps == 1) s = texture(_ShadowMap, vec3(p.xy, z));
    else
    {
        float d = _ShadowTexel;
        s = (texture(_ShadowMap, vec3(p.xy + vec2(-d, -d), z)) + texture(_ShadowMap, vec3(p.xy + vec2(d, -d), z))
           + texture(_ShadowMap, vec3(p.xy + vec2(-d, d), z)) + texture(_ShadowMap, vec3(p.xy + vec2(d, d), z))) * 0.25;
    }
    return mix(1.0, s, _ShadowStrength);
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
