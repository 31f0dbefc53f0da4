namespace Host.Tests.Rendering;

/// <summary>The frame is handed to the driver in pieces only where the processor draws it.</summary>
public sealed class GraphicsDriverKindTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("V3D 4.2", false)]
    [InlineData("Mali-G52", false)]
    [InlineData("", false)]
    public void OnlySoftwareRasterisersAreRecognised(string rendererName, bool processor)
    {
        Assert.Equal(processor, GraphicsDriverKind.DrawsOnTheProcessor(rendererName));
    }
}
