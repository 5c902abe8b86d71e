// A pencil sketch: the edges of the picture (a Sobel filter on its brightness) drawn as
// grey strokes on paper.
float lum(vec2 uv) { return dot(texture(texture0, uv).rgb, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 t = _TexelSize * 1.5;
    vec2 uv = fragTexCoord;
    float tl = lum(uv + vec2(-t.x, t.y)), tc = lum(uv + vec2(0.0, t.y)), tr = lum(uv + t);
    float ml = lum(uv - vec2(t.x, 0.0)), mr = lum(uv + vec2(t.x, 0.0));
    float bl = lum(uv - t), bc = lum(uv - vec2(0.0, t.y)), br = lum(uv + vec2(t.x, -t.y));
    float gx = (tr + 2.0 * mr + br) - (tl + 2.0 * ml + bl);
    float gy = (tl + 2.0 * tc + tr) - (bl + 2.0 * bc + br);
    float stroke = clamp(length(vec2(gx, gy)) * 1.6, 0.0, 1.0);
    vec3 paper = vec3(0.96, 0.95, 0.91);
    vec3 lead = vec3(0.22, 0.22, 0.25);
    finalColor = vec4(mix(paper, lead, stroke), 1.0);
}
