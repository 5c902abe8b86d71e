// _Offset square blocks across the canvas width, each the colour at its centre.
uniform float _Offset;

void main()
{
    vec2 px = canvasPixels();
    float cell = px.x / max(_Offset, 1.0);
    vec2 p = toCanvas(fragTexCoord) * px;
    vec2 centre = (floor(p / cell) + vec2(0.5)) * cell;
    finalColor = vec4(texture(texture0, fromCanvas(centre / px)).rgb, 1.0);
}
