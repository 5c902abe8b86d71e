#version 330

// One full-screen pass over the frame: texture0 is the frame as drawn, fragTexCoord runs
// 0..1 over it with y up. _CanvasRect is where the game canvas lies in it (x, y, width,
// height in texture coordinates) and _TexelSize one texel, both set by the window.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _CanvasRect;
uniform vec2 _TexelSize;
out vec4 finalColor;

vec2 toCanvas(vec2 uv) { return (uv - _CanvasRect.xy) / _CanvasRect.zw; }
vec2 fromCanvas(vec2 c) { return _CanvasRect.xy + c * _CanvasRect.zw; }
vec2 canvasPixels() { return _CanvasRect.zw / _TexelSize; }

// An old photograph: sepia tones.
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec3 s = vec3(dot(c, vec3(0.393, 0.769, 0.189)), dot(c, vec3(0.349, 0.686, 0.168)), dot(c, vec3(0.272, 0.534, 0.131)));
    finalColor = vec4(clamp(s, 0.0, 1.0), 1.0);
}
