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

// The picture shows where the mask picture (laid square over the canvas centre, as wide as
// the canvas at _ScaleFactor 1) is opaque; elsewhere it is black.
uniform sampler2D _MaskTex;
uniform float _ScaleFactor;

void main()
{
    vec2 px = canvasPixels();
    vec2 q = toCanvas(fragTexCoord) - vec2(0.5);
    q.y *= px.y / px.x;
    q = q / max(_ScaleFactor, 0.0001) + vec2(0.5);
    float m = 0.0;
    if (q.x >= 0.0 && q.x <= 1.0 && q.y >= 0.0 && q.y <= 1.0) m = texture(_MaskTex, q).a;
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * m, 1.0);
}
