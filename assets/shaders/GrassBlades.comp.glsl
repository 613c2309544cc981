// Grass blades: one thread per visible root ID. Each root makes up to _MaxBladesPerVertex blades spread
// within _BladeRadius; a cut keeps the part of a blade below the cut height. The root's triangles are
// appended to _DrawTriangles and their vertices added to the indirect arguments.
// Keep in step with GrassBladeGeometry (the C# reference).
#pragma kernel Main 64

struct GrassData { float px, py, pz, nx, ny, nz, width, height, r, g, b; };
struct DrawVertex { float x, y, z, u, v; };
struct DrawTriangle { DrawVertex a, b, c; float nx, ny, nz, cr, cg, cb; float cut, fade, id, blade; };

layout(std430) readonly buffer _SourceVertices { GrassData sourceVertices[]; };
layout(std430) readonly buffer _VisibleIDBuffer { uint visibleIds[]; };
layout(std430) readonly buffer _CutBuffer { float cuts[]; };
layout(std430) writeonly buffer _DrawTriangles { DrawTriangle drawTriangles[]; };
layout(std430) buffer _DrawTriangles_Counter { uint drawTriangleCount; };
layout(std430) buffer _IndirectArgsBuffer { uint indirectArgs[]; };

uniform int _NumSourceVertices;
uniform int _VisibleCount;
uniform float _Time;
uniform mat4 _LocalToWorld;
uniform vec4 _CameraPositionWS;
uniform float _MinFadeDist, _MaxFadeDist;
uniform float _MinHeight, _MaxHeight, _MinWidth, _MaxWidth;
uniform float _GrassRandomHeightMin, _GrassRandomHeightMax;
uniform float _BladeRadius, _BladeForward, _BladeCurve, _BottomWidth;
uniform int _MaxBladesPerVertex, _MaxSegmentsPerBlade;
uniform float _WindSpeed, _WindStrength;
uniform vec4 _PositionsMoving[16];
uniform float _InteractorsLength;
uniform float _InteractorStrength;

const float TwoPi = 6.2831853;

uint hash(uint x)
{
    x ^= x >> 16; x *= 0x7feb352du;
    x ^= x >> 15; x *= 0x846ca68bu;
    x ^= x >> 16;
    return x;
}

float random01(uint h) { return float(h & 0xFFFFFFu) / 16777216.0; }

uint bladeSeed(uint id, int blade) { return hash(id * 8u + uint(blade) + 0x9E3779B9u); }

// A root goes in whole or not at all: one counter step and one argument add reserve its triangles.
// When they do not fit, the step is undone, so the counter never passes the capacity and nothing is
// written past the end. Returns the first reserved index, or -1.
int reserve(uint n)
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

DrawVertex corner(vec3 p, vec2 uv) { return DrawVertex(p.x, p.y, p.z, uv.x, uv.y); }

float fullHeight(GrassData root, uint h0)
{
    return clamp(root.height, _MinHeight, _MaxHeight) + _GrassRandomHeightMin + random01(h0) * (_GrassRandomHeightMax - _GrassRandomHeightMin);
}

void Main()
{
    uint t = gl_GlobalInvocationID.x;
    // Threads past the visible count (the last group's spare ones) do nothing: the IDs behind it are stale.
    if (int(t) >= _VisibleCount || int(t) >= _NumSourceVertices || t >= uint(visibleIds.length())) return;
    uint id = visibleIds[t];
    if (id >= uint(sourceVertices.length()) || id >= uint(cuts.length())) return;
    GrassData root = sourceVertices[id];
    float cut = cuts[id];

    vec3 world = (_LocalToWorld * vec4(root.px, root.py, root.pz, 1.0)).xyz;
    vec3 toCamera = world - _CameraPositionWS.xyz;
    float cameraDistance = sqrt(dot(toCamera, toCamera));
    if (cameraDistance > _MaxFadeDist) return;
    float fade = clamp((_MaxFadeDist - cameraDistance) / max(_MaxFadeDist - _MinFadeDist, 0.0001), 0.0, 1.0);
    vec3 rootNormal = vec3(root.nx, root.ny, root.nz);
    float normalLength = sqrt(dot(rootNormal, rootNormal));
    vec3 up = normalLength > 0.0001 ? rootNormal / normalLength : vec3(0.0, 1.0, 0.0);
    vec3 push = vec3(0.0);
    int interactors = clamp(int(_InteractorsLength), 0, 16);
    for (int i = 0; i < interactors; i++)
    {
        vec4 it = _PositionsMoving[i];
        vec3 away = vec3(world.x - it.x, 0.0, world.z - it.z);
        float d = sqrt(dot(away, away));
        float reach = max(it.w, 0.0001);
        if (d < reach && d > 0.0001) push += away / d * ((1.0 - d / reach) * _InteractorStrength);
    }
    float width = clamp(_BottomWidth * root.width, _MinWidth, _MaxWidth);
    int blades = clamp(_MaxBladesPerVertex, 1, 8);
    int segments = clamp(_MaxSegmentsPerBlade, 1, 4);
    float curve = max(_BladeCurve, 0.0);

    // Count the blades standing above the cut, then reserve room for exactly their triangles.
    int standing = 0;
    for (int b = 0; b < blades; b++)
    {
        float full = fullHeight(root, bladeSeed(id, b));
        float height = cut != -1.0 ? min(full, cut - world.y) : full;
        if (height > 0.001 && full > 0.001) standing++;
    }
    if (standing == 0) return;
    int first = reserve(uint(standing * (2 * segments - 1)));
    if (first < 0) return;
    uint made = uint(first);

    DrawTriangle tri;
    tri.cr = root.r; tri.cg = root.g; tri.cb = root.b;
    tri.cut = cut; tri.fade = fade; tri.id = float(id);
    for (int b = 0; b < blades; b++)
    {
        uint h0 = bladeSeed(id, b);
        uint h1 = hash(h0);
        uint h2 = hash(h1);
        uint h3 = hash(h2);
        float spread = sqrt(random01(h3)) * _BladeRadius;
        float spreadAngle = random01(h2) * TwoPi;
        vec3 basePoint = world + vec3(cos(spreadAngle) * spread, 0.0, sin(spreadAngle) * spread);
        float full = fullHeight(root, h0);
        float height = cut != -1.0 ? min(full, cut - basePoint.y) : full;
        if (height <= 0.001 || full <= 0.001) continue;
        float top = height / full;

        float angle = random01(h1) * TwoPi;
        vec3 facing = vec3(cos(angle), 0.0, sin(angle));
        vec3 side = vec3(-facing.z, 0.0, facing.x);
        float sway = sin(_Time * _WindSpeed + basePoint.x * 0.35 + basePoint.z * 0.27) * _WindStrength;
        vec3 wind = vec3(sway, 0.0, sway * 0.5);
        vec3 normal = cross(side, up);
        tri.nx = normal.x; tri.ny = normal.y; tri.nz = normal.z;
        tri.blade = float(b);

        vec3 left = basePoint - side * (width * 0.5);
        vec3 right = basePoint + side * (width * 0.5);
        float s0 = 0.0;
        for (int k = 1; k <= segments; k++)
        {
            float s = top * float(k) / float(segments);
            float bend = pow(s, curve);
            vec3 spine = basePoint + up * (full * s) + (facing * (_BladeForward * bend) + wind * (s * s)) * full + push * s;
            float halfWidth = width * 0.5 * (1.0 - s);
            vec3 nextLeft = spine - side * halfWidth;
            vec3 nextRight = spine + side * halfWidth;
            if (k < segments)
            {
                tri.a = corner(left, vec2(0.0, s0));
                tri.b = corner(right, vec2(1.0, s0));
                tri.c = corner(nextLeft, vec2(0.0, s));
                drawTriangles[made++] = tri;
                tri.a = corner(right, vec2(1.0, s0));
                tri.b = corner(nextRight, vec2(1.0, s));
                tri.c = corner(nextLeft, vec2(0.0, s));
                drawTriangles[made++] = tri;
            }
            else
            {
                // The last segment closes on the spine: the tip, or a blunt point where the blade was cut.
                tri.a = corner(left, vec2(0.0, s0));
                tri.b = corner(right, vec2(1.0, s0));
                tri.c = corner(spine, vec2(0.5, s));
                drawTriangles[made++] = tri;
            }
            left = nextLeft;
            right = nextRight;
            s0 = s;
        }
    }
}
