namespace Numbra.Tests.Window;

/// <summary>
/// A test that installs into the system itself (with apt) and so runs only where that is meant:
/// as root on CI (CI=true), whose machine is thrown away. Elsewhere it skips, saying why.
/// </summary>
public sealed class SystemInstallFactAttribute : FactAttribute
{
    public override string Skip
    {
        get
        {
            if (base.Skip is not null) return base.Skip;
            if (!DisplayServer.OnCi) return "installs into the system: runs on CI only (CI=true)";
            return Environment.UserName == "root" ? null! : "installs into the system: needs root";
        }
        set => base.Skip = value;
    }
}
