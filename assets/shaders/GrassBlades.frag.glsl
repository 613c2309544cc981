#version 430 core
in vec4 vColor;
out vec4 fragColor;

void main()
{
    // Far blades thin out with a screen-space dither instead of blending, so no sorting is needed.
    float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    if (vColor.a < 0.02 || dither > vColor.a) discard;
    fragColor = vec4(vColor.rgb, 1.0);
}
