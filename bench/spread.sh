# Sourced by the benchmark scripts: spread reads one number a line and prints "min median max"
# (the median of an even count is the mean of the middle two).
spread() {
  sort -g | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "%8.2f %8.2f %8.2f", v[1], m, v[NR] }'
}
