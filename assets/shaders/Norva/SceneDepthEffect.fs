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
