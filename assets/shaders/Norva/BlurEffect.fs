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
