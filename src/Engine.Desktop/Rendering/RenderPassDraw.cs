namespace Engine.Desktop;

/// <summary>The drawing of one <see cref="RenderPass"/>.</summary>
public delegate void RenderPassDraw(in RenderPassContext context);
