// A radial blur out from the canvas centre: at _Strength 10 each pixel smears a fifth of
// the way toward the centre.
uniform float _Strength;

void main()
{
    vec2 c = toCanvas(fragTexCoord);
    vec2 toCentre = (vec2(0.5) - c) * max(_Strength, 0.0) * 0.02;
    vec3 sum = vec3(0.0);
    for (int i = 0; i < 12; i++)
        sum += texture(texture0, fromCanvas(c + toCentre * (float(i) / 11.0))).rgb;
    finalColor = vec4(sum / 12.0, 1.0);
}
