namespace Deepdrill.Rendering;

/// <summary>
/// How the window draws. <see cref="High"/>: edges smoothed by 4x multisampling, for a real GPU.
/// <see cref="Low"/>: one sample a pixel, for a renderer that rasterises on the CPU: there 4x
/// multisampling costs two to three times the drawing, and even a smoothing pass over the finished
/// picture (the scene drawn into a texture, then copied through an edge filter) took about as long
/// again as drawing the scene on a loaded machine, so neither pays. <see cref="Auto"/> asks the GL
/// driver what it is and picks one of the two.
/// </summary>
public enum RenderQuality { Auto, Low, High }
