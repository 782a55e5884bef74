global using Tovik.Engine.Hosting;
global using Xunit;
