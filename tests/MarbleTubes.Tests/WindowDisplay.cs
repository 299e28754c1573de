using MarbleTubes.TestSupport;

// Before the first test: a display of this process's own for the window tests where Xvfb is installed.
[assembly: AssemblyFixture(typeof(TestDisplay))]
