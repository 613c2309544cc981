// Grass blades: one thread per visible blade ID. Culls the blade against the view volume and the draw
// distance, then appends its triangles and adds their vertex count to the indirect arguments.
// Keep in step with GrassBladeGeometry (the CPU reference).
#pragma kernel Main 64

struct BladeRoot { float px, py, pz, nx, ny, nz, width, height, r, g, b; };
struct DrawVertex { float x, y, z, u, v; };
struct DrawTriangle { DrawVertex a, b, c; float nx, ny, nz, cr, cg, cb; float cut, fade, id, pad; };

layout(std430) readonly buffer _SourceVertices { BladeRoot sourceVertices[]; };
layout(std430) readonly buffer _VisibleIDBuffer { uint visibleIds[]; };
layout(std430) readonly buffer _CutBuffer { float cuts[]; };
layout(std430) writeonly buffer _DrawTriangles { DrawTriangle drawTriangles[]; };
layout(std430) buffer _DrawTriangles_Counter { uint drawTriangleCount; };
layout(std430) buffer _IndirectArgsBuffer { uint indirectArgs[]; };

uniform int _NumSourceVertices;
uniform float _Time;
uniform mat4 _LocalToWorld;
uniform vec4 _CameraPositionWS;
uniform vec4 _FrustumPlanes[6];
uniform float _MinFadeDist, _MaxFadeDist;
uniform float _MinHeight, _MaxHeight, _MinWidth, _MaxWidth;
uniform float _GrassRandomHeightMin, _GrassRandomHeightMax;
uniform float _BladeForward, _BladeCurve;
uniform int _MaxSegmentsPerBlade;
uniform float _WindSpeed, _WindStrength;
uniform vec4 _PositionsMoving[16];
uniform float _InteractorsLength;
uniform float _InteractorStrength;

uint hash(uint x)
{
    x ^= x >> 16; x *= 0x7feb352du;
    x ^= x >> 15; x *= 0x846ca68bu;
    x ^= x >> 16;
    return x;
}

float random01(uint h) { return float(h & 0xFFFFFFu) / 16777216.0; }

// A blade goes in whole or not at all: one counter step and one argument add reserve its triangles.
// When they do not fit, the step is undone, so the counter never passes the capacity and nothing is
// written past the end. Returns the first reserved index, or -1.
int reserveBlade(uint n)
{
    uint i = atomicAdd(drawTriangleCount, n);
    if (i + n > uint(drawTriangles.length()))
    {
        atomicAdd(drawTriangleCount, uint(-int(n)));
        return -1;
    }
    atomicAdd(indirectArgs[0], 3u * n);
    return int(i);
}

bool outside(vec4 plane, vec3 c, float radius) { return plane.x * c.x + plane.y * c.y + plane.z * c.z + plane.w < -radius; }

DrawVertex corner(vec3 p, vec2 uv) { return DrawVertex(p.x, p.y, p.z, uv.x, uv.y); }

void Main()
{
    uint t = gl_GlobalInvocationID.x;
    if (int(t) >= _NumSourceVertices || t >= uint(visibleIds.length())) return;
    uint id = visibleIds[t];
    if (id >= uint(sourceVertices.length()) || id >= uint(cuts.length())) return;
    BladeRoot root = sourceVertices[id];
    float cut = cuts[id];

    vec3 world = (_LocalToWorld * vec4(root.px, root.py, root.pz, 1.0)).xyz;
    uint h1 = hash(id);
    uint h2 = hash(h1);
    float height = clamp(root.height, _MinHeight, _MaxHeight) + _GrassRandomHeightMin + random01(h1) * (_GrassRandomHeightMax - _GrassRandomHeightMin);
    float width = clamp(root.width, _MinWidth, _MaxWidth);
    if (cut != -1.0) height = min(height, cut - world.y);
    if (height <= 0.001) return;

    float half_ = height * 0.5;
    vec3 center = vec3(world.x, world.y + half_, world.z);
    float radius = half_ + width;
    for (int i = 0; i < 6; i++) if (outside(_FrustumPlanes[i], center, radius)) return;
    vec3 toCamera = center - _CameraPositionWS.xyz;
    float distance_ = sqrt(dot(toCamera, toCamera));
    if (distance_ > _MaxFadeDist) return;
    float fade = clamp((_MaxFadeDist - distance_) / max(_MaxFadeDist - _MinFadeDist, 0.0001), 0.0, 1.0);

    float angle = random01(h2) * 6.2831853;
    vec3 facing = vec3(cos(angle), 0.0, sin(angle));
    vec3 side = vec3(-facing.z, 0.0, facing.x);
    float sway = sin(_Time * _WindSpeed + world.x * 0.35 + world.z * 0.27) * _WindStrength;
    vec3 wind = vec3(sway, 0.0, sway * 0.5);
    vec3 push = vec3(0.0);
    int interactors = min(int(_InteractorsLength), 16);
    for (int i = 0; i < interactors; i++)
    {
        vec4 it = _PositionsMoving[i];
        vec3 away = vec3(world.x - it.x, 0.0, world.z - it.z);
        float d = sqrt(dot(away, away));
        float reach = max(it.w, 0.0001);
        if (d < reach && d > 0.0001) push += away / d * ((1.0 - d / reach) * _InteractorStrength);
    }
    vec3 normal = cross(side, vec3(0.0, 1.0, 0.0));
    int segments = clamp(_MaxSegmentsPerBlade, 1, 4);
    float curve = max(_BladeCurve, 0.0);

    DrawTriangle tri;
    tri.nx = normal.x; tri.ny = normal.y; tri.nz = normal.z;
    tri.cr = root.r; tri.cg = root.g; tri.cb = root.b;
    tri.cut = cut; tri.fade = fade; tri.id = float(id); tri.pad = 0.0;
    vec3 left = vec3(0.0), right = vec3(0.0);
    int first = reserveBlade(uint(2 * segments - 1));
    if (first < 0) return;
    uint made = uint(first);
    for (int k = 0; k <= segments; k++)
    {
        float s = float(k) / float(segments);
        float bend = s > 0.0 ? pow(s, curve) : 0.0;
        vec3 offset = (facing * (_BladeForward * bend) + wind * (s * s)) * height;
        vec3 spine = world + vec3(0.0, height * s, 0.0) + offset + push * s;
        float halfWidth = width * 0.5 * (1.0 - s);
        vec3 nextLeft = spine - side * halfWidth;
        vec3 nextRight = spine + side * halfWidth;
        if (k > 0)
        {
            float s0 = float(k - 1) / float(segments);
            tri.a = corner(left, vec2(0.0, s0));
            tri.b = corner(right, vec2(1.0, s0));
            tri.c = corner(nextLeft, vec2(0.0, s));
            drawTriangles[made++] = tri;
            if (k < segments)
            {
                tri.a = corner(right, vec2(1.0, s0));
                tri.b = corner(nextRight, vec2(1.0, s));
                tri.c = corner(nextLeft, vec2(0.0, s));
                drawTriangles[made++] = tri;
            }
        }
        left = nextLeft;
        right = nextRight;
    }
}
