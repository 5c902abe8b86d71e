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

// The picture inside a circle around (_PosX, _PosY), given from the canvas centre in canvas
// fractions; _Amount 1 reaches the farthest corner, 0 shows nothing. The edge is softened
// over a pixel or two of the screen.
uniform float _Amount;
uniform float _PosX;
uniform float _PosY;
uniform int _ScreenWidth;
uniform int _ScreenHeight;

void main()
{
    vec2 px = canvasPixels();
    vec2 centre = (vec2(0.5) + vec2(_PosX, _PosY)) * px;
    vec2 p = toCanvas(fragTexCoord) * px;
    float far = max(max(length(centre), length(centre - vec2(px.x, 0.0))),
                    max(length(centre - vec2(0.0, px.y)), length(centre - px)));
    float r = max(_Amount, 0.0) * far;
    float edge = max(1.0, float(max(_ScreenWidth, _ScreenHeight)) / 1280.0);
    float inside = 1.0 - smoothstep(r - edge, r + edge, length(p - centre));
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * inside, 1.0);
}
