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
