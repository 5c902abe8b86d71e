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

// _Distortion 0..10: the blur reaches out _Distortion * 1.5 pixels, in two rings of taps.
uniform float _Distortion;

void main()
{
    float r = max(_Distortion, 0.0) * 1.5;
    vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2;
    float total = 0.2;
    for (int i = 0; i < 8; i++)
    {
        float a = 0.7853982 * float(i);
        vec2 d = vec2(cos(a), sin(a)) * _TexelSize;
        sum += texture(texture0, fragTexCoord + d * r * 0.5).rgb * 0.12;
        sum += texture(texture0, fragTexCoord + d * r).rgb * 0.06;
        total += 0.18;
    }
    finalColor = vec4(sum / total, 1.0);
}
