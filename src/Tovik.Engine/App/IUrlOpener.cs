namespace Tovik.Engine;

/// <summary>Opens an address in the system browser; supplied by the host.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
