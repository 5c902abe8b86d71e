// Each value is how much of the picture remains toward that edge; 1 leaves that side whole.
// What is clipped is black. The cut lands on whole pixels of the canvas as shown.
uniform float _ClipLeft;
uniform float _ClipRight;
uniform float _ClipUp;
uniform float _ClipDown;

void main()
{
    vec2 c = toCanvas(fragTexCoord);
    vec2 px = max(canvasPixels(), vec2(1.0));
    vec2 snap = floor(c * px) / px;
    bool keep = snap.x >= 1.0 - _ClipLeft - 0.5 / px.x && snap.x <= _ClipRight
             && snap.y <= _ClipUp && snap.y >= 1.0 - _ClipDown - 0.5 / px.y;
    vec3 col = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(keep ? col : vec3(0.0), 1.0);
}
