// Thread t below _Count appends one triangle when point t has a positive size, and adds 3 vertices.
#pragma kernel AppendTriangles 16

struct Triangle { float id, ax, ay, az, bx, by, bz, cx, cy, cz; };

layout(std430) readonly buffer _Points { vec4 points[]; };
layout(std430) writeonly buffer _Triangles { Triangle triangles[]; };
layout(std430) buffer _Triangles_Counter { uint triangleCount; };
layout(std430) buffer _Args { uint args[]; };

uniform int _Count;
uniform float _Scale;

void AppendTriangles()
{
    uint t = gl_GlobalInvocationID.x;
    if (int(t) >= _Count) return;
    vec4 p = points[t];
    if (p.w <= 0.0) return;
    float s = p.w * _Scale;
    uint i = atomicAdd(triangleCount, 1u);
    if (i >= uint(triangles.length())) { atomicAdd(triangleCount, 0xFFFFFFFFu); return; }
    triangles[i] = Triangle(float(t), p.x, p.y, p.z, p.x + s, p.y, p.z, p.x, p.y + s, p.z);
    atomicAdd(args[0], 3u);
}
