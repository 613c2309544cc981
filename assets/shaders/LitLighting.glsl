// Lighting of the lit shader, worked out per vertex or per pixel: wrapped diffuse keeps the unlit
// sides soft instead of black, a sky/ground ambient, a faint horizon-coloured rim.
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_skyColor;
uniform vec3 u_groundColor;
uniform vec3 u_horizonColor;
uniform vec3 u_cameraPos;
uniform vec2 u_fog;
uniform float u_unlit;
vec3 ambientAt(vec3 n) { return mix(u_groundColor, u_skyColor, n.y * 0.5 + 0.5) * 0.62; }
vec3 directAt(vec3 n) { return u_lightColor * (clamp((dot(n, -u_lightDir) + 0.4) / 1.4, 0.0, 1.0) * 0.62); }
vec3 rimAt(vec3 n, vec3 v) { float r = 1.0 - clamp(dot(n, v), 0.0, 1.0); return u_horizonColor * (r * r * r * 0.12); }
