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
