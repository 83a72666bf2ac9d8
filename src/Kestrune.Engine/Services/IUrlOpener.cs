namespace Kestrune.Engine.Services;

/// <summary>Opens an http or https address in the platform's browser or store.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused (not http or https) or could not be opened.</summary>
    bool Open(string url);
}
