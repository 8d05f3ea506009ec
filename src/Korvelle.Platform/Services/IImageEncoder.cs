using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Services;

/// <summary>Turns a picture into a file another program opens.</summary>
public interface IImageEncoder
{
    /// <summary>The picture as PNG bytes, or null when it does not decode.</summary>
    byte[]? EncodePng(Picture picture);
}
