#version 430 core
// The glyph rides in the texture coordinate: u runs over [2g, 2g + 1] for glyph g.
in vec2 v_uv;
in vec4 v_color;
out vec4 o_color;
float box(vec2 p, vec2 c, vec2 h) { vec2 d = abs(p - c) - h; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
float segment(vec2 p, vec2 a, vec2 b) { vec2 pa = p - a, ba = b - a; return length(pa - ba * clamp(dot(pa, ba) / dot(ba, ba), 0.0, 1.0)); }
float heart(vec2 p) {
    p = vec2(abs(p.x) * 0.62, p.y * 0.62 + 0.55);
    if (p.x + p.y > 1.0) return length(p - vec2(0.25, 0.75)) - 0.35355;
    vec2 a = p - vec2(0.0, 1.0);
    vec2 b = p - 0.5 * max(p.x + p.y, 0.0);
    return sqrt(min(dot(a, a), dot(b, b))) * sign(p.x - p.y) / 0.62;
}
float drop(vec2 p) {
    float ball = length(p - vec2(0.0, -0.32)) - 0.56;
    float width = 0.56 * clamp((0.92 - p.y) / 1.1, 0.0, 1.0);
    float cone = max(abs(p.x) - width, p.y - 0.92);
    return min(ball, max(cone, -0.32 - p.y));
}
float note(vec2 p) {
    vec2 h = p - vec2(-0.28, -0.55);
    h = mat2(0.87, 0.5, -0.5, 0.87) * h;
    float head = length(h / vec2(0.36, 0.26)) - 1.0;
    float stem = box(p, vec2(0.01, 0.12), vec2(0.08, 0.68));
    float flag = segment(p, vec2(0.05, 0.76), vec2(0.5, 0.38)) - 0.1;
    return min(head * 0.26, min(stem, flag));
}
float letterZ(vec2 p) {
    float top = box(p, vec2(0.0, 0.68), vec2(0.58, 0.13));
    float bottom = box(p, vec2(0.0, -0.68), vec2(0.58, 0.13));
    float slash = segment(p, vec2(0.46, 0.6), vec2(-0.46, -0.6)) - 0.14;
    return min(min(top, bottom), slash);
}
void main() {
    float g = floor(v_uv.x * 0.5 + 0.001);
    vec2 p = vec2(v_uv.x - 2.0 * g, v_uv.y) * 2.0 - 1.0;
    if (g < 0.5) {
        // A soft round dot, brighter in the middle.
        float d = length(p);
        float a = smoothstep(1.0, 0.55, d);
        o_color = vec4(v_color.rgb * (1.0 + 0.25 * (1.0 - d)), v_color.a * a);
        return;
    }
    float d = g < 1.5 ? heart(p) : g < 2.5 ? drop(p) : g < 3.5 ? note(p) : letterZ(p);
    float edge = max(fwidth(d), 0.02);
    float a = 1.0 - smoothstep(-edge, edge, d);
    o_color = vec4(v_color.rgb * (1.0 + 0.18 * p.y), v_color.a * a);
}
