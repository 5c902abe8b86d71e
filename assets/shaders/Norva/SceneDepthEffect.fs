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

// The canvas is flat: distance from the view centre stands in for depth, so the edges
// recede into shade, more steeply with _DepthPower (0: no shading).
uniform float _DepthPower;

void main()
{
    vec2 px = canvasPixels();
    vec2 d = (toCanvas(fragTexCoord) - vec2(0.5)) * px;
    float depth = clamp(length(d) / length(px * 0.5), 0.0, 1.0);
    float shade = pow(1.0 - 0.65 * depth, max(_DepthPower, 0.0));
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * shade, 1.0);
}
