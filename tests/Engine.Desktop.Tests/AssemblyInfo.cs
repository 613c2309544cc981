// Each test's engine run belongs to its thread, so test classes run side by side.
