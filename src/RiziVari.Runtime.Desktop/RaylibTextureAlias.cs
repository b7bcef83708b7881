// Drawing code means the GPU texture; the runtime's CPU-side Texture2D is spelled in full here.
global using Texture2D = Raylib_cs.Texture2D;
