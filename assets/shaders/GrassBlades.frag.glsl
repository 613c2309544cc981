#version 430 core
in vec4 vColor;
out vec4 fragColor;

void main()
{
    if (vColor.a < 0.02) discard;
    fragColor = vec4(vColor.rgb, 1.0);
}
