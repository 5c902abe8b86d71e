using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>
/// A shader with its parameter values. Values are kept in a small list in the order first
/// set; setting one again overwrites it in place, so a pass that writes every frame allocates
/// nothing after its first frame.
/// </summary>
public sealed class Material
{
    private MaterialParam[] _params = new MaterialParam[4];
    private int _count;

    public Material(Shader? shader) => this.shader = shader;

    public Shader? shader { get; set; }

    /// <summary>Editor bookkeeping flags (hide and don't save is 61); kept, never acted on.</summary>
    public int hideFlags { get; set; }

    public int ParamCount => _count;

    public ref readonly MaterialParam Param(int index) => ref _params[index];

    public void SetFloat(string name, float value) => Set(name, MaterialParamKind.Float, value, null);

    public void SetInt(string name, int value) => Set(name, MaterialParamKind.Int, value, null);

    public void SetTexture(string name, Texture? texture) => Set(name, MaterialParamKind.Texture, 0, texture);

    public float GetFloat(string name) => IndexOf(name) is var i and >= 0 ? _params[i].Value : 0;

    public int GetInt(string name) => (int)GetFloat(name);

    public Texture? GetTexture(string name) => IndexOf(name) is var i and >= 0 ? _params[i].Texture : null;

    public bool HasProperty(string name) => IndexOf(name) >= 0;

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
            if (string.Equals(_params[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Set(string name, MaterialParamKind kind, float value, Texture? texture)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _params.Length) Array.Resize(ref _params, _count * 2);
            i = _count++;
            _params[i].Name = name;
        }
        _params[i].Kind = kind;
        _params[i].Value = value;
        _params[i].Texture = texture;
    }
}
